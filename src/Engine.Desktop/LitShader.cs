using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using EMaterial = Engine.Rendering.Material;

namespace Engine.Desktop;

/// <summary>
/// One compiled variant of the scene shader (single draws or instanced draws) with its back-end material,
/// its uniform locations (looked up once per name) and the named material parameters it reads. GL thread only.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private readonly LocationCache _locations;
    private readonly HashSet<string> _floatNames = new(StringComparer.Ordinal) { "_WobbleX", "_WobbleZ" };
    private readonly HashSet<string> _vectorNames = new(StringComparer.Ordinal);
    private Raylib_cs.Material _material;

    public unsafe LitShader(string vertex, string fragment, bool instanced)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        _locations = new LocationCache(name => Raylib.GetShaderLocation(Shader, name));
        if (instanced)
        {
            // The instanced draw feeds each instance's pose to the attribute at the model-matrix slot.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    public Shader Shader { get; }

    public Raylib_cs.Material Material => _material;

    /// <summary>Sets colour, texture, lighting switch and the named parameters of <paramref name="mat"/>.</summary>
    public unsafe void Apply(EMaterial mat, Texture2D texture)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Convert.ToRaylib(mat.Color);
        SetInt("litOn", mat.Shader == ShaderKind.Lit ? 1 : 0);
        if (mat.HasParameters)
        {
            foreach (var name in mat.FloatTable.Keys)
            {
                if (!_floatNames.Contains(name) && Location(name) >= 0) _floatNames.Add(name);
            }
            foreach (var name in mat.VectorTable.Keys)
            {
                if (!_vectorNames.Contains(name) && Location(name) >= 0) _vectorNames.Add(name);
            }
        }
        foreach (var name in _floatNames) SetFloat(name, mat.GetFloat(name));
        foreach (var name in _vectorNames) SetVec4(name, mat.GetVector(name));
    }

    public void SetLighting(SceneLighting l, Vector3 eye)
    {
        SetVec3("lightDir", l.LightDirection);
        SetVec3("lightColor", new Vector3(l.LightColor.R, l.LightColor.G, l.LightColor.B));
        SetVec3("ambientColor", new Vector3(l.AmbientColor.R, l.AmbientColor.G, l.AmbientColor.B));
        SetVec3("viewPos", eye);
        SetVec3("fogColor", new Vector3(l.FogColor.R, l.FogColor.G, l.FogColor.B));
        SetFloat("fogStart", l.FogStart);
        SetFloat("fogEnd", l.FogEnd);
        SetInt("fogOn", l.FogEnabled ? 1 : 0);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);

    private int Location(string name) => _locations[name];

    private void SetFloat(string name, float v) => SetUniform(name, v, ShaderUniformDataType.Float);

    private void SetInt(string name, int v) => SetUniform(name, v, ShaderUniformDataType.Int);

    private void SetVec3(string name, Vector3 v) => SetUniform(name, v, ShaderUniformDataType.Vec3);

    private void SetVec4(string name, Vector4 v) => SetUniform(name, v, ShaderUniformDataType.Vec4);

    /// <summary>Sets a uniform; names the shader does not use are skipped.</summary>
    private void SetUniform<T>(string name, T value, ShaderUniformDataType type) where T : unmanaged
    {
        int loc = Location(name);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, value, type);
    }
}
