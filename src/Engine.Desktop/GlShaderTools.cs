using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>Compiling, linking and introspecting GLSL programs on the current context. GL thread only.</summary>
internal static unsafe class GlShaderTools
{
    /// <summary>Compiles one shader stage; a compile error throws with the driver's log.</summary>
    public static uint Compile(GL gl, ShaderType type, string source, string what)
    {
        uint shader = gl.CreateShader(type);
        gl.ShaderSource(shader, source);
        gl.CompileShader(shader);
        gl.GetShader(shader, ShaderParameterName.CompileStatus, out int ok);
        if (ok == 0)
        {
            string log = gl.GetShaderInfoLog(shader);
            gl.DeleteShader(shader);
            throw new InvalidOperationException($"The {type} of {what} does not compile: {log}");
        }
        return shader;
    }

    /// <summary>Links <paramref name="shaders"/> into a program (and deletes them); a link error throws with the driver's log.</summary>
    public static uint Link(GL gl, string what, Action<uint>? beforeLink, params uint[] shaders)
    {
        uint program = gl.CreateProgram();
        foreach (var s in shaders) gl.AttachShader(program, s);
        beforeLink?.Invoke(program);
        gl.LinkProgram(program);
        foreach (var s in shaders)
        {
            gl.DetachShader(program, s);
            gl.DeleteShader(s);
        }
        gl.GetProgram(program, ProgramPropertyARB.LinkStatus, out int ok);
        if (ok == 0)
        {
            string log = gl.GetProgramInfoLog(program);
            gl.DeleteProgram(program);
            throw new InvalidOperationException($"{what} does not link: {log}");
        }
        return program;
    }

    /// <summary>
    /// Gives every shader storage block of <paramref name="program"/> its own binding point (its index) and
    /// returns the points by block name.
    /// </summary>
    public static Dictionary<string, uint> BindStorageBlocks(GL gl, uint program)
    {
        var blocks = new Dictionary<string, uint>(StringComparer.Ordinal);
        gl.GetProgramInterface(program, ProgramInterface.ShaderStorageBlock, ProgramInterfacePName.ActiveResources, out int count);
        for (uint i = 0; i < count; i++)
        {
            string name = ResourceName(gl, program, ProgramInterface.ShaderStorageBlock, i);
            gl.ShaderStorageBlockBinding(program, i, i);
            blocks[name] = i;
        }
        return blocks;
    }

    /// <summary>
    /// Byte offset and top-level array stride of the buffer variable <paramref name="name"/> (for example
    /// "fishes[0].positionX"), as the driver lays it out; null when the program has no such variable.
    /// </summary>
    public static (int Offset, int TopLevelStride)? BufferVariableLayout(GL gl, uint program, string name)
    {
        uint index = gl.GetProgramResourceIndex(program, ProgramInterface.BufferVariable, name);
        if (index == uint.MaxValue) return null;
        var props = stackalloc ProgramResourceProperty[] { ProgramResourceProperty.Offset, ProgramResourceProperty.TopLevelArrayStride };
        var values = stackalloc int[2];
        uint length;
        gl.GetProgramResource(program, ProgramInterface.BufferVariable, index, 2, props, 2, &length, values);
        return (values[0], values[1]);
    }

    private static string ResourceName(GL gl, uint program, ProgramInterface kind, uint index)
    {
        var buffer = stackalloc byte[256];
        uint length;
        gl.GetProgramResourceName(program, kind, index, 256, &length, buffer);
        return System.Text.Encoding.ASCII.GetString(buffer, (int)length);
    }
}
