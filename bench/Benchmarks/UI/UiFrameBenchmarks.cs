/*
 * Times the UI system on two worlds that Build makes alike, so their results can be compared. One
 * is used for layout, the draw list and the baseline frame; the other gets an input source that
 * reports a held pointer, which keeps the cost of raycasts out of the first. Setup must run before
 * the benchmarks, since it also looks up the UI system that Layout and DrawList call directly.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// The UI system's share of a frame on a 1080 × 1920 screen with an overlay canvas of 50 panels, each
/// with 10 images (one of them radially filled) and a text: layout alone, the draw list alone, a whole
/// frame, and a whole frame while the pointer is held (so every frame raycasts all 550 graphics).
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private World _world = null!;
    private World _heldWorld = null!;
    private UiSystem _ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = Build();
        _ui = UiSystem.Of(_world);
        _heldWorld = Build();
        _heldWorld.Input.Source = new HeldPointer();
        // The first frames run here, so that their one-time work stays out of the measurements.
        for (int i = 0; i < 3; i++)
        {
            _world.RunFrame(1f / 60f);
            _heldWorld.RunFrame(1f / 60f);
        }
    }

    [Benchmark(Description = "layout, 550 graphics")]
    public void Layout() => _ui.Layout();

    [Benchmark(Description = "draw list, 550 graphics")]
    public int DrawList()
    {
        _ui.BuildDrawList();
        return _ui.DrawList.Passes[0].Items.Count;
    }

    [Benchmark(Baseline = true, Description = "whole frame, 550 graphics")]
    public void Frame() => _world.RunFrame(1f / 60f);

    [Benchmark(Description = "whole frame, pointer held")]
    public void FrameWithPointerHeld() => _heldWorld.RunFrame(1f / 60f);

    /// <summary>
    /// Each panel brings 11 graphics (its own image, 9 icons and a label), so 50 panels make the
    /// 550 named in the benchmark descriptions; change the loops and those texts together.
    /// </summary>
    private static World Build()
    {
        var world = new World(new WorldOptions { Seed = 3, Log = new EngineLog { ConsoleEnabled = false } });
        Screen.Of(world).Resize(1080, 1920);
        var canvas = UiFactory.CreateCanvas(world);
        var sprite = Sprite.From(TextureShapes.Disc(64));
        for (int p = 0; p < 50; p++)
        {
            // Panels fill rows of five: p = 7 is column 2 of row 1, at (0, -470).
            var panel = UiFactory.CreateImage(canvas.Transform, $"Panel{p}", new Vector2(-300f + (p % 5) * 150f, -600f + (p / 5) * 130f), new Vector2(140f, 120f), new Color(0f, 0f, 0f, 0.3f), UiFactory.RoundedSprite);
            panel.Type = ImageType.Sliced;
            for (int i = 0; i < 9; i++)
            {
                var img = UiFactory.CreateImage(panel.Transform, $"Icon{i}", new Vector2(-50f + (i % 3) * 50f, -40f + (i / 3) * 40f), new Vector2(36f, 36f), Color.White, sprite);
                // Index 4 is the middle of the 3 × 3 icons, at (0, 0) in its panel.
                if (i == 4)
                {
                    img.Type = ImageType.Filled;
                    img.FillMethod = FillMethod.Radial360;
                    img.FillAmount = 0.6f;
                }
            }
            UiFactory.CreateText(panel.Transform, "Label", $"X{p * 10}", 24, new Vector2(0f, 50f), new Vector2(140f, 30f), Color.White);
        }
        return world;
    }

    private sealed class HeldPointer : Engine.Input.IInputSource
    {
        public void Sample(Engine.Input.InputFrame frame, double gameTime)
        {
            frame.PointerDown = true;
            // The centre of the 1080 × 1920 screen set in Build, where it lies over the panels.
            frame.PointerPosition = new Vector2(540f, 960f);
        }
    }
}
