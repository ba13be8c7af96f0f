/*
 * Compiles a vertex and fragment shader pair into one program and writes its uniforms. The setters
 * are static and act on whichever program is bound, so a caller looks up locations with Loc, calls
 * Use, and only then calls Set.
 */
using System.Numerics;
using Raylib_cs;

namespace Dashling.Engine.RaylibBackend;

/// <summary>A compiled shader program and typed uniform setters.</summary>
internal sealed unsafe class GpuShader : IDisposable
{
    readonly Shader shader;

    public GpuShader(string name, string vertex, string fragment)
    {
        shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // On failure raylib can hand back its default shader instead of 0, so both ids count as
        // failure here.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"shader '{name}' failed to compile or link (see the log above)");
        Name = name;
    }

    public string Name { get; }
    public uint Id => shader.Id;

    public int Loc(string uniform) => Raylib.GetShaderLocation(shader, uniform);

    public void Use() => Rlgl.EnableShader(shader.Id);

    /// <summary>
    /// A location of -1, given for a uniform the linked program does not have, is skipped by each
    /// setter.
    /// </summary>
    public static void Set(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
    public static void Set(int loc, int v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1); }
    public static void Set(int loc, Vector2 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1); }
    public static void Set(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    public static void Set(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }
    /// <summary>
    /// Sends three components; the colour's alpha is dropped.
    /// </summary>
    public static void Set(int loc, Color4 c) => Set(loc, new Vector3(c.R, c.G, c.B));

    /// <summary>Uploads a row-vector matrix so that GLSL's <c>v * M</c> applies it (no transpose needed).</summary>
    public static void Set(int loc, Matrix4x4 m) { if (loc >= 0) Rlgl.SetUniformMatrix(loc, m); }

    public void Dispose() => Raylib.UnloadShader(shader);
}
