using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Kest.Tweening;

namespace Orvane.CoinTween;

/// <summary>
/// One coin widget of a <see cref="CoinTweenPanel"/>: flies along a quadratic Bezier curve from its
/// start to a destination it follows every frame, runs its completion action on arrival, then grows to
/// twice its size while fading out over 0.3 s and deactivates itself, which returns it to the pool.
/// Idle while <see cref="tweenTimer"/> equals <see cref="tweenDuration"/>. Main thread only.
/// </summary>
public sealed class CoinTween : Component
{
    /// <summary>Length in seconds of the grow-and-fade after arrival.</summary>
    public const float PopDuration = 0.3f;

    /// <summary>Flight time done, in seconds times the speed factor; runs from 0 up to <see cref="tweenDuration"/>.</summary>
    public float tweenTimer;

    /// <summary>Length of the flight in seconds at speed factor 1.</summary>
    public float tweenDuration;

    /// <summary>Start of the curve, world space.</summary>
    public Vector3 startPos;

    /// <summary>Control point of the curve, world space.</summary>
    public Vector3 midPos;

    /// <summary>Destination; its world position is read again every frame.</summary>
    public Transform? targetTrans;

    /// <summary>The coin's number within its launch (0 for a single coin).</summary>
    public int index;

    /// <summary>The coin's own image, looked up when the coin is created.</summary>
    public Image? image;

    /// <summary>Run when the coin arrives.</summary>
    public Action? onComplete;

    /// <summary>Speed factor; exactly −1 selects 1 + 0.1 × <see cref="index"/>.</summary>
    public float accelerate;

    private Vector3 _lastTargetPos;
    private Action? _returnToPool;

    /// <summary>The point at <paramref name="t"/> of the quadratic Bezier curve from <paramref name="start"/> over <paramref name="center"/> to <paramref name="end"/>.</summary>
    public static Vector3 GetBezierPos(float t, Vector3 start, Vector3 center, Vector3 end)
    {
        float u = 1f - t;
        return u * u * start + 2f * t * u * center + t * t * end;
    }

    /// <summary>
    /// Launches the coin: stores the flight, activates the coin's object, makes its image opaque white
    /// and its local scale 1, puts it on <paramref name="startPos"/> (world) and restarts the timer.
    /// The flight advances from the coin's next per-frame step.
    /// </summary>
    public void Move(int index, Vector3 startPos, Vector3 midPos, Transform targetTrans, float accelerate, Action? onComplete, float tweenDuration)
    {
        this.index = index;
        this.startPos = startPos;
        this.midPos = midPos;
        this.targetTrans = targetTrans;
        this.accelerate = accelerate;
        this.onComplete = onComplete;
        this.tweenDuration = tweenDuration;
        _lastTargetPos = IsAlive(targetTrans) ? targetTrans.Position : startPos;

        SceneObject.SetActive(true);
        if (image.IsAlive()) image.Color = Color.White;
        Transform.LocalScale = Vector3.One;
        Transform.Position = startPos;
        tweenTimer = 0f;
    }

    protected override void OnCreated()
    {
        image = Get<Image>();
        _returnToPool = () => SceneObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (tweenTimer == tweenDuration) return;

        // A destination that disappears mid-flight leaves the coin heading for where it last was.
        if (IsAlive(targetTrans)) _lastTargetPos = targetTrans.Position;
        Transform.Position = GetBezierPos(tweenTimer / tweenDuration, startPos, midPos, _lastTargetPos);

        float factor = accelerate == -1f ? 1f + 0.1f * index : accelerate;
        tweenTimer += Time.DeltaTime * factor;
        if (tweenTimer < 0f) tweenTimer = 0f;
        else if (tweenTimer > tweenDuration) tweenTimer = tweenDuration;
        if (tweenTimer != tweenDuration) return;

        onComplete?.Invoke();
        Transform.KestTweenDoScale(new Vector3(2f, 2f, 2f), PopDuration);
        if (image.IsAlive()) image.KestTweenDoFade(0f, PopDuration).OnComplete(_returnToPool!);
        else SceneObject.SetActive(false);
    }

    private static bool IsAlive([NotNullWhen(true)] Transform? t) => t is not null && t.SceneObject.IsAlive();
}
