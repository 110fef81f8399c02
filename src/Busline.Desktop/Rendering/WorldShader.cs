using System.Numerics;
using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>The lit world shader with its uniform locations looked up once.</summary>
internal sealed unsafe class WorldShader : IDisposable
{
    private const int ShadowSlot = 1;

    private readonly Shader shader;
    private readonly int model, normalMatrix, viewProj, lightViewProj;
    private readonly int color, emission, texture, texScale, unlit, vertexColors;
    private readonly int cameraPos, lightDir, lightColor, ambient, fogColor, fogDensity, fogStart, fogEnd, time;
    private readonly int shadowMap, shadows, shadowStrength, shadowTexel;
    private bool shadowBound;

    public WorldShader()
    {
        shader = Raylib.LoadShaderFromMemory(ShaderSources.WorldVertex, ShaderSources.WorldFragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The world shader did not compile; see the GL log above.");
        }

        model = Loc("uModel");
        normalMatrix = Loc("uNormalMatrix");
        viewProj = Loc("uViewProj");
        lightViewProj = Loc("uLightViewProj");
        color = Loc("uColor");
        emission = Loc("uEmission");
        texture = Loc("uTexture");
        texScale = Loc("uTexScale");
        unlit = Loc("uUnlit");
        vertexColors = Loc("uVertexColors");
        cameraPos = Loc("uCameraPos");
        lightDir = Loc("uLightDir");
        lightColor = Loc("uLightColor");
        ambient = Loc("uAmbient");
        fogColor = Loc("uFogColor");
        fogDensity = Loc("uFogDensity");
        fogStart = Loc("uFogStart");
        fogEnd = Loc("uFogEnd");
        time = Loc("uTime");
        shadowMap = Loc("uShadowMap");
        shadows = Loc("uShadows");
        shadowStrength = Loc("uShadowStrength");
        shadowTexel = Loc("uShadowTexel");
    }

    public uint Id => shader.Id;

    public void SetCamera(in Matrix4x4 viewProjGl, Vector3 eye)
    {
        Rlgl.SetUniformMatrix(viewProj, viewProjGl);
        Vec3(cameraPos, eye);
    }

    public void SetLight(Vector3 direction, Vector3 colorTimesIntensity, Vector3 ambientColor)
    {
        Vec3(lightDir, direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : -Vector3.UnitY);
        Vec3(lightColor, colorTimesIntensity);
        Vec3(ambient, ambientColor);
    }

    public void SetFog(Engine.Color c, float density, float start, float end)
    {
        Vec3(fogColor, new Vector3(c.R, c.G, c.B));
        Float(fogDensity, density);
        Float(fogStart, start);
        Float(fogEnd, MathF.Max(end, start + 0.01f));
    }

    public void SetTime(float seconds) => Float(time, seconds % 3600f);

    public void SetShadows(bool on, uint depthTexture, in Matrix4x4 lightViewProjGl, float strength)
    {
        Int(shadows, on ? 1 : 0);
        if (!on)
        {
            return;
        }

        Rlgl.SetUniformMatrix(lightViewProj, lightViewProjGl);
        Float(shadowStrength, strength);
        Float(shadowTexel, 1f / ShadowMap.Size);
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(depthTexture);
        Int(shadowMap, ShadowSlot);
        Rlgl.ActiveTextureSlot(0);
        shadowBound = true;
    }

    public void UnbindShadowMap()
    {
        if (!shadowBound)
        {
            return;
        }

        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        shadowBound = false;
    }

    public void SetMaterial(Engine.Material m)
    {
        var c = m.Color;
        Vec4(color, new Vector4(c.R, c.G, c.B, m.Transparent ? c.A : 1f));
        var e = m.Emission;
        Vec3(emission, new Vector3(e.R, e.G, e.B));
        Int(texture, (int)m.Texture);
        var scale = m.TextureScale;
        Vec2(texScale, new Vector2(ValidScale(scale.X), ValidScale(scale.Y)));
        Int(unlit, m.Unlit ? 1 : 0);
        Int(vertexColors, m.VertexColors ? 1 : 0);
    }

    /// <summary>Lines are flat colour, unlit and untextured.</summary>
    public void SetLineColor(Engine.Color c)
    {
        Vec4(color, new Vector4(c.R, c.G, c.B, c.A));
        Vec3(emission, Vector3.Zero);
        Int(texture, 0);
        Int(unlit, 1);
        Int(vertexColors, 0);
    }

    public void SetModel(in Matrix4x4 localToWorld)
    {
        Rlgl.SetUniformMatrix(model, localToWorld);

        // Normals take the inverse transpose, so stretched boxes (buildings) keep their faces lit right.
        if (!Matrix4x4.Invert(localToWorld, out var inverse))
        {
            inverse = Matrix4x4.Identity;
        }

        Rlgl.SetUniformMatrix(normalMatrix, Matrix4x4.Transpose(inverse));
    }

    public void Dispose() => Raylib.UnloadShader(shader);

    private static float ValidScale(float s) => float.IsFinite(s) && MathF.Abs(s) > 1e-4f ? s : 1f;

    private int Loc(string name) => Raylib.GetShaderLocation(shader, name);

    private static void Float(int loc, float v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);

    private static void Int(int loc, int v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);

    private static void Vec2(int loc, Vector2 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);

    private static void Vec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    private static void Vec4(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
}
