/*
 * Compiles the depth-only program and looks up its two matrix uniforms once, so that setting the
 * light or model matrix afterwards is a single upload.
 */
using System.Numerics;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>The depth-only shader of the shadow pass.</summary>
internal sealed class DepthShader : IDisposable
{
    private readonly Shader shader;
    private readonly int model;
    private readonly int lightViewProj;

    public DepthShader()
    {
        shader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        model = Raylib.GetShaderLocation(shader, "uModel");
        lightViewProj = Raylib.GetShaderLocation(shader, "uLightViewProj");
    }

    public uint Id => shader.Id;

    /// <summary>
    /// The upload goes to the program currently in use, so the one named by Id must be enabled
    /// before this or SetModel.
    /// </summary>
    public void SetLight(in Matrix4x4 viewProjGl) => Rlgl.SetUniformMatrix(lightViewProj, viewProjGl);

    public void SetModel(in Matrix4x4 localToWorld) => Rlgl.SetUniformMatrix(model, localToWorld);

    public void Dispose() => Raylib.UnloadShader(shader);
}
