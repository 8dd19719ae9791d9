using System.Numerics;
using Engine.Core;
using Engine.Tweening;

/// <summary>
/// The land camera: keeps the offset from the player it had when created, with no smoothing and no
/// turning, and at two moments flies a scripted route instead (after the first ten coins, and when the
/// fish-to-coin shop opens). Following is suspended while a flight runs (<see cref="isAutoMove"/>).
/// </summary>
public class CameraFollow : Component
{
    private const float FlightLeg = 1.5f;
    private const float ShopHold = 1f;

    public Vector3 offset;
    public Transform? target;
    public Vector3 pos;
    public float speed = 2f;
    public bool isAutoMove;

    protected override void OnCreated()
    {
        offset = Transform.Position - (target?.Position ?? Vector3.Zero);
        EventCenter.AddListener(EventDefine.FirstGet10Coin, MoveTargetPos_GetFish);
    }

    protected override void OnDestroyed()
    {
        EventCenter.RemoveListener(EventDefine.FirstGet10Coin, MoveTargetPos_GetFish);
    }

    protected override void OnFrame()
    {
        if (isAutoMove || target is null) return;
        pos = target.Position + offset;
        Transform.Position = pos;
    }

    /// <summary>Stops following until the next flight ends.</summary>
    public void StopFollow() => isAutoMove = true;

    /// <summary>
    /// The first-coins flight: the player is stopped and held, the camera flies to
    /// <see cref="ConstValue.AUTOGETFishs"/> in 1.5 s and back behind him in 1.5 s, then input returns.
    /// </summary>
    public void MoveTargetPos_GetFish()
    {
        isAutoMove = true;
        var player = JoyStickDemoCharacterController.Instance;
        player.isCanMove = false;
        player.MoveDir = Vector3.Zero;
        Transform.TweenPosition(ConstValue.AUTOGETFishs, FlightLeg).OnComplete(() =>
        {
            Transform.TweenPosition(TargetPosition() + offset, FlightLeg).OnComplete(() =>
            {
                JoyStickDemoCharacterController.Instance.isCanMove = true;
                isAutoMove = false;
            });
        });
    }

    /// <summary>
    /// The shop flight: opens the fish-to-coin shop for good, flies to <see cref="ConstValue.Shop"/>
    /// in 1.5 s, holds 1 s, and returns in 1.5 s to where the player stood when the hold began. Input is
    /// blocked throughout, but the player's last movement is not cleared, so a walking player drifts.
    /// </summary>
    public void MoveFishToCoinPos_Shop()
    {
        isAutoMove = true;
        JoyStickDemoCharacterController.Instance.isCanMove = false;
        BuildController.Instance.OpenShop();
        Transform.TweenPosition(ConstValue.Shop, FlightLeg).OnComplete(() =>
        {
            var back = TargetPosition() + offset;
            Transform.TweenPosition(Transform.Position, ShopHold).OnComplete(() =>
            {
                Transform.TweenPosition(back, FlightLeg).OnComplete(() =>
                {
                    isAutoMove = false;
                    JoyStickDemoCharacterController.Instance.isCanMove = true;
                });
            });
        });
    }

    private Vector3 TargetPosition() => target?.Position ?? Vector3.Zero;
}
