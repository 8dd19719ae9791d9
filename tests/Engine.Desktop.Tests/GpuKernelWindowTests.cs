/*
 * Exercises the flock's compute kernel and instanced vertex shader on a real window's GL context.
 * GpuSceneRun.Run opens the window for a few frames and returns once it is done. The layout and
 * agreement tests do their work inside the first frame, while the context is current, and carry
 * findings out in captured locals that are asserted afterwards. The last test instead keeps the
 * school itself and goes on stepping its world after the run.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Compute;
using Engine.Core;
using FishFlock;

namespace Engine.Desktop.Tests;

/// <summary>The flocking kernel and the instanced fish shader on the window's GL context.</summary>
[Collection("Window")]
public sealed class GpuKernelWindowTests
{
    [GpuWindowFact]
    public void Shader_records_are_laid_out_byte_for_byte_as_the_CSharp_records()
    {
        var failures = new List<string>();
        int checkedFields = 0;
        using var tw = GpuSceneRun.Run(world => GpuSceneRun.AtFirstFrame(world, w =>
        {
            var device = Assert.IsType<GlComputeDevice>(w.GetService<IComputeDevice>());
            var program = (GlComputeProgram)device.CreateProgram(FlockShaders.FlockProgramSource());
            using var drawer = new InstancedDrawer(device.Gl);
            uint vertexProgram = drawer.ProgramFor(FlockShaders.Load(FlockShaders.InstancedVertexFile));
            foreach (var (handle, array, fields, type) in new[]
            {
                (program.Handle, "fishes", FishFields, typeof(FishData)),
                (program.Handle, "startFishes", FishFields, typeof(FishData)),
                (program.Handle, "areas", AreaFields, typeof(CollisionArea)),
                (program.Handle, "predators", PredatorFields, typeof(PredatorData)),
                (vertexProgram, "fishes", FishFields, typeof(FishData)),
            })
            {
                int size = Marshal.SizeOf(type);
                foreach (var (glsl, field, component) in fields)
                {
                    string name = $"{array}[0].{glsl}";
                    var layout = GlShaderTools.BufferVariableLayout(device.Gl, handle, name);
                    // OffsetOf gives the start of the C# field and the component picks a 4-byte
                    // value inside it, so velocityY is expected 4 bytes after the start of
                    // velocity.
                    int expected = (int)Marshal.OffsetOf(type, field) + component * 4;
                    checkedFields++;
                    // The stride is compared as well as the offset: with a wrong stride element 0
                    // would read correctly and later elements would not. Mismatches are collected
                    // so that one run reports them together.
                    if (layout is not { } l) failures.Add($"{name}: not in the shader");
                    else if (l.Offset != expected || l.TopLevelStride != size) failures.Add($"{name}: offset {l.Offset}, stride {l.TopLevelStride}; C# has {expected}, {size}");
                }
            }
        }), frames: 2);

        Assert.Empty(failures);
        // Ten fish fields for two kernel arrays, seven for areas, four for predators and ten for
        // the vertex shader make 41. Without this count, a callback that did not run would leave
        // the failure list empty and pass.
        Assert.Equal(2 * 10 + 7 + 4 + 10, checkedFields);
    }

    [GpuWindowFact]
    public void The_GL_kernel_and_the_CSharp_kernel_agree_after_one_step_and_after_two_hundred()
    {
        string? report = null;
        using var tw = GpuSceneRun.Run(world => GpuSceneRun.AtFirstFrame(world, w =>
        {
            var gl = Assert.IsType<GlComputeDevice>(w.GetService<IComputeDevice>());
            report = KernelAgreement.Compare(gl, new CpuComputeDevice());
        }), frames: 2);

        Assert.True(report is null, report);
    }

    [GpuWindowFact]
    public void A_school_on_the_window_device_draws_there_and_keeps_running_once_the_window_is_gone()
    {
        FishFlockController? school = null;
        using var tw = GpuSceneRun.Run(world =>
        {
            SchoolsScene.Build(world);
            school = world.FindObject(SchoolsScene.SchoolName)!.Get<FishFlockController>();
        }, frames: 5);

        Assert.IsType<GlComputeDevice>(school!.ComputeDevice);
        Assert.Equal((FlockComputationMode.GPU, FlockRenderingMode.INSTANCING), (school.computationMode, school.renderingMode));
        // The school still holds the GL device it was made with, while the world no longer offers
        // one. Changing the fish count below then forces a rebuild in that state.
        Assert.IsNotType<GlComputeDevice>(tw.World.GetService<IComputeDevice>());
        // The context is gone: the school rebuilds on buffers in main memory and nothing throws.
        school.fishesCount = 100;
        // The new count is picked up while stepping, so currentFishesCount reaching 100 shows that
        // the rebuild took place.
        tw.Step(40);
        Assert.Equal(100, school.currentFishesCount);
        Assert.Empty(tw.Errors);
    }

    /// <summary>
    /// Pairs a scalar name in the shader with the C# field that holds it and the index of the value
    /// inside that field. The shader records are flat scalars, so a vector takes three rows. Adding
    /// a row to a table also changes the total that the layout test expects.
    /// </summary>
    private static readonly (string Glsl, string Field, int Component)[] FishFields =
    {
        ("positionX", "position", 0), ("positionY", "position", 1), ("positionZ", "position", 2),
        ("velocityX", "velocity", 0), ("velocityY", "velocity", 1), ("velocityZ", "velocity", 2),
        ("speed", "speed", 0), ("rot_speed", "rot_speed", 0), ("speed_offset", "speed_offset", 0), ("scale", "scale", 0),
    };

    private static readonly (string Glsl, string Field, int Component)[] AreaFields =
    {
        ("positionX", "position", 0), ("positionY", "position", 1), ("positionZ", "position", 2),
        ("sizeX", "size", 0), ("sizeY", "size", 1), ("sizeZ", "size", 2), ("type", "type", 0),
    };

    private static readonly (string Glsl, string Field, int Component)[] PredatorFields =
    {
        ("positionX", "position", 0), ("positionY", "position", 1), ("positionZ", "position", 2), ("radius", "radius", 0),
    };
}
