using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

/// <summary>
/// The floating on-screen joystick. Nothing shows until a finger goes down; then the base sits under
/// the press point and the knob follows the finger within <see cref="Radius"/> canvas units. Every
/// frame the knob's offset from the base (canvas units, before it is limited to the rim) goes to the
/// subscribers in subscription order, or (0, 0) while no finger is down. One panel exists, made on
/// demand by <see cref="GetJoyStickPanel"/> from the "JoyStickPanel" template.
/// </summary>
public class JoyStickPanel : Component
{
    /// <summary>Fraction per second of the remaining screen distance by which the base drifts toward a finger outside the ring.</summary>
    public const float FollowSpeed = 1.0f;

    /// <summary>Largest knob offset shown, in canvas units; also the character's full deflection.</summary>
    public const float Radius = 95.0f;

    private Vector2? _canvasSize;
    private LayoutRect? _joyStickBackRect;
    private LayoutRect? _stickRect;
    private LayoutRect? _stickRectClone;
    private Vector3 _downPos;
    private bool _down;
    private List<Action<Vector2>> _onJoyStickInput = new();
    // What the frame hands the offset to: a copy of the list taken when it last changed, so that a
    // subscriber that subscribes or unsubscribes during the call changes the next frame, not this one.
    private Action<Vector2>[] _subscriberSnapshot = Array.Empty<Action<Vector2>>();
    private bool _subscribersChanged;
    private static JoyStickPanel? joyStickPanel;

    /// <summary>
    /// Input handed to the subscribers while no finger is down, instead of (0, 0), when it returns a
    /// non-zero vector. The desktop scene feeds the arrow keys and WASD through it; unset, an idle
    /// joystick hands (0, 0) as always.
    /// </summary>
    public Func<Vector2>? IdleInput { get; set; }

    /// <summary>True while a finger is down on the screen.</summary>
    public bool IsDown => _down;

    /// <summary>Number of registrations, a subscriber counted once per registration.</summary>
    public int SubscriberCount => _onJoyStickInput.Count;

    /// <summary>The base image's rectangle ("JoyStickBack").</summary>
    public LayoutRect? BackRect => _joyStickBackRect;

    /// <summary>The visible knob's rectangle ("Stick"); its anchored position is its offset from the base centre.</summary>
    public LayoutRect? StickRect => _stickRect;

    /// <summary>Size of the canvas holding the panel, looked up once and cached.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            if (_canvasSize is null)
            {
                var canvas = SceneObject.GetInParent<Canvas>();
                _canvasSize = canvas is not null ? canvas.Size : OrvaneToolkit.CanvasSize;
            }
            return _canvasSize.Value;
        }
    }

    /// <summary>
    /// The one joystick, made on the first call from the "JoyStickPanel" template under
    /// <paramref name="parent"/>, or under the scene's first canvas (a new standard canvas when there is
    /// none), drawn behind the canvas's other widgets. Later calls return it and ignore the arguments.
    /// A panel of another world (one that was not torn down) does not count: the current world gets its own.
    /// </summary>
    public static JoyStickPanel GetJoyStickPanel(bool visible, Transform? parent)
    {
        var world = World.Current;
        if (joyStickPanel.IsAlive() && ReferenceEquals(joyStickPanel.World, world)) return joyStickPanel;
        var template = world.Templates.Load("JoyStickPanel")
            ?? throw new InvalidOperationException("The template \"JoyStickPanel\" is not registered.");
        if (parent is null)
        {
            var canvas = world.FindComponent<Canvas>() ?? OrvaneToolkit.CreateSimpleStandardCanvas();
            parent = canvas.Transform;
        }
        var copy = world.Instantiate(template, parent);
        var panel = copy.Get<JoyStickPanel>()
            ?? throw new InvalidOperationException("The template \"JoyStickPanel\" has no JoyStickPanel component.");
        joyStickPanel = panel;
        if (!visible) panel.SetJoystickInvisible();
        copy.Transform.SetAsFirstSibling();
        return panel;
    }

    /// <summary>Appends <paramref name="subscriber"/>; it receives the offset every frame. Returns this panel.</summary>
    public JoyStickPanel OnJoyStickInput(Action<Vector2> subscriber)
    {
        _onJoyStickInput.Add(subscriber);
        _subscribersChanged = true;
        return this;
    }

    /// <summary>
    /// Removes the last registration equal to <paramref name="subscriber"/> (same receiver and
    /// operation). A subscriber not in the list changes nothing. Returns this panel.
    /// </summary>
    public JoyStickPanel OutJoyStickInput(Action<Vector2> subscriber)
    {
        if (_onJoyStickInput.Count == 0) return this;
        int i = _onJoyStickInput.LastIndexOf(subscriber);
        if (i >= 0)
        {
            _onJoyStickInput.RemoveAt(i);
            _subscribersChanged = true;
        }
        return this;
    }

    /// <summary>Makes the base and knob images fully transparent; touches still steer.</summary>
    public void SetJoystickInvisible()
    {
        var clear = new Color(1f, 1f, 1f, 0f);
        var back = _joyStickBackRect?.SceneObject.Get<Image>();
        var stick = _stickRect?.SceneObject.Get<Image>();
        if (back is not null) back.Color = clear;
        if (stick is not null) stick.Color = clear;
    }

    protected override void OnCreated()
    {
        _joyStickBackRect = Transform.Find("JoyStickBack")?.SceneObject.Get<LayoutRect>();
        _stickRect = _joyStickBackRect?.Transform.Find("Stick")?.SceneObject.Get<LayoutRect>();
        if (_stickRect is not null)
        {
            var clone = World.Instantiate(_stickRect.SceneObject, Transform);
            clone.Name = "StickClone";
            _stickRectClone = clone.Get<LayoutRect>();
            var image = clone.Get<Image>();
            if (image is not null) image.Color = new Color(1f, 1f, 1f, 0f);
        }
        HideJoyStickRender();
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        var pointer = new Vector3(input.PointerPosition, 0f);
        if (input.PointerPressed)
        {
            _down = true;
            _downPos = pointer;
            if (_joyStickBackRect is not null) _joyStickBackRect.AnchoredPosition = ToAnchor(_downPos);
            ShowJoyStickRender();
        }
        if (input.PointerReleased)
        {
            _down = false;
            HideJoyStickRender();
        }

        Vector2 offset = Vector2.Zero;
        if (_down && _joyStickBackRect is not null && _stickRect is not null && _stickRectClone is not null)
        {
            var basePos = ToAnchor(_downPos);
            _joyStickBackRect.AnchoredPosition = basePos;
            var finger = ToAnchor(pointer);
            _stickRectClone.AnchoredPosition = finger;
            // The clone sits directly under the panel and the knob under the base, both at unit scale, so
            // putting the knob on the clone in world space makes its anchored position finger − base.
            offset = finger - basePos;
            _stickRect.AnchoredPosition = offset;
            if (offset.Length() > Radius)
            {
                _stickRect.AnchoredPosition = MathEx.NormalizeSafe(offset) * Radius;
                _downPos = MathEx.Lerp(_downPos, pointer, FollowSpeed * Time.DeltaTime);
            }
        }
        else if (!_down && IdleInput is not null)
        {
            offset = IdleInput();
        }

        if (_onJoyStickInput.Count == 0) return;
        if (_subscribersChanged)
        {
            _subscriberSnapshot = _onJoyStickInput.ToArray();
            _subscribersChanged = false;
        }
        foreach (var subscriber in _subscriberSnapshot) subscriber(offset);
    }

    private Vector2 ToAnchor(Vector3 screen) => OrvaneToolkit.ScreenToAnchorPos(screen, CanvasSize);

    private void ShowJoyStickRender()
    {
        _joyStickBackRect?.SceneObject.SetActive(true);
        _stickRectClone?.SceneObject.SetActive(true);
    }

    private void HideJoyStickRender()
    {
        _joyStickBackRect?.SceneObject.SetActive(false);
        _stickRectClone?.SceneObject.SetActive(false);
    }
}
