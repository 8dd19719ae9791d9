using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// Test mover: while <see cref="ControlsOn"/> is set, drives its object from the keyboard each physics
/// step — "Vertical" along its forward axis, "Horizontal" turns it about its up axis, Space lifts it —
/// and Z drops a small sphere 3 units above it.
/// </summary>
public class Move : Component
{
    /// <summary>World units per second.</summary>
    public float Movespeed = 1f;

    /// <summary>Degrees per second.</summary>
    public float Turnspeed = 90f;

    public bool ControlsOn;

    private static Mesh? _sphereMesh;
    private bool _dropRequested;

    protected override void OnFrame()
    {
        // Key presses are sampled per frame; a frame may run no physics step or several, so the press
        // is held here until the next step takes it, once.
        if (ControlsOn && World.Input.IsKeyPressed(Key.Z)) _dropRequested = true;
    }

    protected override void OnPhysicsStep()
    {
        if (!ControlsOn) return;
        var input = World.Input;
        float dt = Time.DeltaTime;
        Transform.Translate(WorldAxis.Forward * (input.GetAxis("Vertical") * Movespeed * dt), Space.Self);
        Transform.Rotate(new Vector3(0f, input.GetAxis("Horizontal") * Turnspeed * dt, 0f), Space.Self);
        if (input.IsKeyHeld(Key.Space)) Transform.Translate(WorldAxis.Up * (Movespeed * dt), Space.Self);
        if (_dropRequested)
        {
            _dropRequested = false;
            DropSphere();
        }
    }

    private void DropSphere()
    {
        var sphere = World.CreateObject("Sphere");
        sphere.Transform.Position = Transform.Position + WorldAxis.Up * 3f;
        sphere.Transform.LocalScale = new Vector3(0.2f);
        _sphereMesh ??= new MeshBuilder().AddSphere(Vector3.Zero, 0.5f).Build("Sphere");
        sphere.Add<MeshVisual>().Mesh = _sphereMesh;
        sphere.Add<SphereCollider>().Radius = 0.5f;
    }
}
