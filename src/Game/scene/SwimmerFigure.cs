using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using static SceneArt;

/// <summary>
/// A large single fish for <see cref="FishMovement"/>: a low-poly body facing +z with fins, a tail that
/// wags on its animator's clock (<see cref="TailWag"/>, so the fish's playback speed sets the beat), a
/// capsule mover and the child "sensor" box at its snout. Built at <see cref="Scale"/>, so its size unit is
/// one half; it is <see cref="Length"/> world units long.
/// </summary>
public static class SwimmerFigure
{
    /// <summary>Local scale of a swimmer (its size unit is Scale / 20).</summary>
    public const float Scale = 10f;

    /// <summary>Nose-to-tail length in world units at <see cref="Scale"/>.</summary>
    public const float Length = 1.6f;

    /// <summary>Builds an inactive swimmer at <paramref name="position"/> facing <paramref name="yaw"/> degrees, <paramref name="scale"/> times the size unit 20 (its length grows with it).</summary>
    public static FishMovement Build(World world, Transform parent, string name, Vector3 position, float yaw, Color body, Color fins, float scale = Scale)
    {
        var fish = world.CreateObject(name, parent);
        fish.SetActive(false);
        fish.Transform.Position = position;
        fish.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        fish.Transform.LocalScale = new Vector3(scale);
        // Parts are modelled for the standard scale, so the fish grows with its scale.
        float k = 1f / Scale;

        Part(world, "Body", fish.Transform, Ball, body, new Vector3(0f, 0f, 0.1f * k), null, new Vector3(0.55f, 0.7f, 1.25f) * k);
        Part(world, "Belly", fish.Transform, Ball, Palette.Wall, new Vector3(0f, -0.12f * k, 0.15f * k), null, new Vector3(0.45f, 0.4f, 0.95f) * k);
        Part(world, "Dorsal", fish.Transform, Cone, fins, new Vector3(0f, 0.38f * k, 0f), new Vector3(-25f, 0f, 0f), new Vector3(0.06f, 0.35f, 0.5f) * k);
        Part(world, "EyeL", fish.Transform, Ball, Palette.WoodDark, new Vector3(-0.22f * k, 0.1f * k, 0.5f * k), null, new Vector3(0.09f) * k);
        Part(world, "EyeR", fish.Transform, Ball, Palette.WoodDark, new Vector3(0.22f * k, 0.1f * k, 0.5f * k), null, new Vector3(0.09f) * k);
        var tail = Group(world, "Tail", fish.Transform, new Vector3(0f, 0f, -0.5f * k));
        Part(world, "TailFin", tail.Transform, Cone, fins, new Vector3(0f, 0f, -0.22f * k), new Vector3(-90f, 0f, 0f), new Vector3(0.08f, 0.45f, 0.55f) * k);

        var mover = fish.Add<CapsuleMover>();
        mover.Radius = 0.3f * k;
        mover.Height = 0.75f * k;
        fish.Add<Animator>();
        fish.Add<TailWag>().tail = tail.Transform;

        var sensor = world.CreateObject(FishMovement.SensorName, fish.Transform);
        sensor.Transform.LocalPosition = new Vector3(0f, 0f, 0.75f * k);
        sensor.Add<BoxCollider>().Size = new Vector3(0.2f * k);
        return fish.Add<FishMovement>();
    }

    /// <summary>Swings a tail about its local up axis on the animator's clock: the faster the fish swims, the faster it beats.</summary>
    public sealed class TailWag : Component
    {
        /// <summary>The tail joint.</summary>
        public Transform? tail;

        /// <summary>Largest swing either way, degrees.</summary>
        public float amplitude = 22f;

        /// <summary>Beats per second of animation time.</summary>
        public float beatsPerSecond = 1.4f;

        private Animator? _animator;
        private Quaternion _rest = Quaternion.Identity;

        protected override void OnFirstFrame()
        {
            _animator = Get<Animator>();
            if (tail is not null) _rest = tail.LocalRotation;
        }

        protected override void OnAfterFrame()
        {
            if (tail is null || !_animator.IsAlive()) return;
            float swing = amplitude * MathF.Sin(_animator.PlaybackTime * beatsPerSecond * MathF.Tau);
            tail.LocalRotation = _rest * Quaternion.CreateFromAxisAngle(WorldAxis.Up, swing * MathEx.Deg2Rad);
        }
    }
}
