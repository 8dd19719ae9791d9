/*
 * Draws one set of motionless fish records twice, as scene objects and instanced, and checks that
 * both cover the screen alike. Records makes the data, Scene builds a camera and a school around
 * it, and Coverage runs that scene in a window, saves a screenshot and turns it into the share of
 * fish pixels per grid cell. The test then compares the two grids cell by cell. Screenshots go to
 * a temporary directory that Dispose removes.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using FishFlock;

namespace Engine.Desktop.Tests;

/// <summary>Instanced fish look like fish scene objects: the same school drawn both ways covers the same screen.</summary>
[Collection("Window")]
public sealed class InstancedCoverageWindowTests : IDisposable
{
    private const int Width = 750;
    private const int Height = 1334;
    private const int Grid = 8;
    /// <summary>
    /// Unlit red on a black background lets Coverage tell fish from background by colour alone.
    /// </summary>
    private static readonly Color FishColor = new(1f, 0f, 0f);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fh-coverage-" + Guid.NewGuid().ToString("N"));

    public InstancedCoverageWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [GpuWindowFact]
    public void The_same_records_drawn_as_scene_objects_and_instanced_cover_each_cell_of_an_8_by_8_grid_alike()
    {
        var records = Records();
        var objects = Coverage(FlockRenderingMode.SCENEOBJECT, records, out var objectsMode);
        var instanced = Coverage(FlockRenderingMode.INSTANCING, records, out var instancedMode);

        // The modes are read back after the runs. Had either school switched mode, the comparison
        // could set one drawing path against itself and pass.
        Assert.Equal((FlockRenderingMode.SCENEOBJECT, FlockRenderingMode.INSTANCING), (objectsMode, instancedMode));
        double total = objects.Cast<double>().Sum();
        // The sum of 64 cell shares divided by 64 is the share of the whole screen. It must exceed
        // 2 %, because two blank pictures would agree perfectly.
        Assert.True(total / (Grid * Grid) > 0.02, $"only {total / (Grid * Grid):P2} of the screen shows fish");
        var worst = new List<string>();
        for (int y = 0; y < Grid; y++)
        {
            for (int x = 0; x < Grid; x++)
            {
                double d = Math.Abs(objects[x, y] - instanced[x, y]);
                // The limit is an absolute difference in share: 10 % against 13 % fails, 10 %
                // against 11 % passes. Bad cells are collected so the failure shows where on the
                // screen the drawings part.
                if (d > 0.02) worst.Add($"cell ({x}, {y}): {objects[x, y]:P2} as objects, {instanced[x, y]:P2} instanced");
            }
        }
        Assert.Empty(worst);
    }

    /// <summary>Fish-pixel share of each grid cell when the school is drawn in <paramref name="rendering"/>.</summary>
    private double[,] Coverage(FlockRenderingMode rendering, FishData[] records, out FlockRenderingMode used)
    {
        // The mode in the file name keeps the two screenshots apart.
        string shot = Path.Combine(_dir, rendering + ".png");
        FishFlockController? school = null;
        using (var tw = GpuSceneRun.Run(world => school = Scene(world, rendering, records), frames: 4, Width, Height, shot))
        {
            used = school!.renderingMode;
            Assert.Empty(tw.Errors);
        }
        var png = PngImage.Read(shot);
        Assert.Equal((Width, Height), (png.Width, png.Height));
        var cover = new double[Grid, Grid];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var (r, g, b) = png.AtBottomLeft(x, y);
                // Multiplying before the integer division maps x = 93 to cell 0, x = 94 to cell 1
                // and x = 749 to cell 7; dividing first would give 0 throughout. The thresholds
                // still accept edge pixels that are partly blended with black.
                if (r > 100 && g < 60 && b < 60) cover[x * Grid / Width, y * Grid / Height] += 1.0;
            }
        }
        // The nominal cell is 93.75 by 166.75 pixels, while real cells hold whole columns and
        // rows, so a fully covered cell can come out slightly above 1. Both grids use the same
        // divisor, so the comparison is not affected.
        double cell = (double)Width / Grid * Height / Grid;
        for (int y = 0; y < Grid; y++)
        {
            for (int x = 0; x < Grid; x++) cover[x, y] /= cell;
        }
        return cover;
    }

    private static FishFlockController Scene(World world, FlockRenderingMode rendering, FishData[] records)
    {
        // Fog could tint the fish and push them past the colour thresholds.
        SceneLighting.Of(world).FogEnabled = false;
        var cam = world.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0f, 0f, -30f);
        var camera = cam.Add<Camera>();
        camera.FieldOfView = 60f;
        camera.ClearColor = Color.Black;
        camera.IsMain = true;

        var mesh = FlockScenery.CreateFishMesh();
        var material = new Material(FishColor, ShaderKind.Unlit, "CoverageFish");
        var template = world.CreateTemplate("CoverageFish");
        var visual = template.Add<MeshVisual>();
        visual.Mesh = mesh;
        visual.Material = material;

        var obj = world.CreateObject("CoverageSchool");
        // The object stays inactive while the school is configured, so that activation finds the
        // modes, profile and fish count already set. The records are put in after activation, in
        // place of the school's own.
        obj.SetActive(false);
        var school = obj.Add<FishFlockController>();
        // Both runs compute on the CPU, so the rendering mode is the one setting that differs
        // between them.
        school.computationMode = FlockComputationMode.CPU;
        school.renderingMode = rendering;
        school.gfxProfile = new FlockGfxProfile { fishTemplate = template, mesh = mesh, material = material };
        school.fishesCount = records.Length;
        school.debugDraw = false;
        obj.SetActive(true);
        // The same records in both schools; without speed or turn rate the rules leave them where they are.
        school.fishesData = (FishData[])records.Clone();
        // Fish objects take their record's scale when they are made; these take the copied records' scale.
        if (school.fishesTransforms is { } fish)
        {
            for (int i = 0; i < fish.Length; i++) fish[i]!.LocalScale = new Vector3(records[i].scale);
        }
        return school;
    }

    private static FishData[] Records()
    {
        // The fixed seed makes the records repeatable. Reordering the F calls below changes the
        // fish, since they draw from one sequence.
        var r = new Random(5);
        float F(float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);
        var fish = new FishData[600];
        for (int i = 0; i < fish.Length; i++)
        {
            var heading = Vector3.Normalize(new Vector3(F(-1, 1), F(-0.6f, 0.6f), F(-1, 1)));
            // Speed 0 keeps the fish in place while the unit velocity still gives a direction.
            // Varied directions and scales let a difference in rotation or size between the two
            // drawing paths show up as coverage.
            fish[i] = new FishData
            {
                position = new Vector3(F(-8f, 8f), F(-15f, 15f), F(-6f, 6f)),
                velocity = heading,
                speed = 0f,
                rot_speed = 0f,
                speed_offset = F(0, 10),
                scale = F(0.8f, 1.6f),
            };
        }
        return fish;
    }
}
