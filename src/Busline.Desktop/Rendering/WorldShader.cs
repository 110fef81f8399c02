using System.Numerics;
using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The lit world shader: one program per procedural texture (see <see cref="ShaderSources.WorldFragment"/>),
/// uniform locations looked up once. Per-view values (camera, light, fog, shadows) are kept here and sent
/// to a program the first time it is used in a view, so switching textures costs one program change.
/// </summary>
internal sealed unsafe class WorldShader : IDisposable
{
    private const int ShadowSlot = 1;

    private readonly Program[] programs;
    private Program? current;
    private int viewStamp;
    private bool shadowBound;

    private Matrix4x4 viewProj;
    private Vector3 eye;
    private Vector3 lightDir = -Vector3.UnitY;
    private Vector3 lightColor = Vector3.One;
    private Vector3 ambient = new(0.4f);
    private Vector3 fogColor;
    private float fogDensity;
    private float fogStart;
    private float fogEnd = 1f;
    private float time;
    private bool shadows;
    private Matrix4x4 lightViewProj;
    private float shadowStrength;

    public WorldShader()
    {
        var count = Enum.GetValues<ProceduralTexture>().Length;
        programs = new Program[count];
        for (var i = 0; i < count; i++)
        {
            programs[i] = new Program(i);
        }
    }

    /// <summary>Starts a view: the values set next go to every program used until the next view.</summary>
    public void BeginView(in Matrix4x4 viewProjGl, Vector3 cameraPosition)
    {
        viewStamp++;
        viewProj = viewProjGl;
        eye = cameraPosition;
        current = null;
    }

    public void SetLight(Vector3 direction, Vector3 colorTimesIntensity, Vector3 ambientColor)
    {
        lightDir = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        lightColor = colorTimesIntensity;
        ambient = ambientColor;
    }

    public void SetFog(Engine.Color c, float density, float start, float end)
    {
        fogColor = new Vector3(c.R, c.G, c.B);
        fogDensity = density;
        fogStart = start;
        fogEnd = MathF.Max(end, start + 0.01f);
    }

    public void SetTime(float seconds) => time = seconds % 3600f;

    public void SetShadows(bool on, uint depthTexture, in Matrix4x4 lightViewProjGl, float strength)
    {
        shadows = on;
        lightViewProj = lightViewProjGl;
        shadowStrength = strength;
        if (on)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(depthTexture);
            Rlgl.ActiveTextureSlot(0);
            shadowBound = true;
        }
    }

    public void EndView()
    {
        if (shadowBound)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
            shadowBound = false;
        }

        current = null;
        Rlgl.DisableShader();
    }

    public void SetMaterial(Engine.Material m)
    {
        var p = Use((int)m.Texture);
        var c = m.Color;
        Vec4(p.Color, new Vector4(c.R, c.G, c.B, m.Transparent ? c.A : 1f));
        var e = m.Emission;
        Vec3(p.Emission, new Vector3(e.R, e.G, e.B));
        var scale = m.TextureScale;
        Vec2(p.TexScale, new Vector2(ValidScale(scale.X), ValidScale(scale.Y)));
        Int(p.Unlit, m.Unlit ? 1 : 0);
        Int(p.VertexColors, m.VertexColors ? 1 : 0);
    }

    /// <summary>Lines are flat colour, unlit and untextured.</summary>
    public void SetLineColor(Engine.Color c)
    {
        var p = Use(0);
        Vec4(p.Color, new Vector4(c.R, c.G, c.B, c.A));
        Vec3(p.Emission, Vector3.Zero);
        Int(p.Unlit, 1);
        Int(p.VertexColors, 0);
    }

    public void SetModel(in Matrix4x4 localToWorld)
    {
        var p = current ?? Use(0);
        Rlgl.SetUniformMatrix(p.Model, localToWorld);

        // Normals take the inverse transpose, so stretched boxes (buildings) keep their faces lit right.
        if (!Matrix4x4.Invert(localToWorld, out var inverse))
        {
            inverse = Matrix4x4.Identity;
        }

        Rlgl.SetUniformMatrix(p.NormalMatrix, Matrix4x4.Transpose(inverse));
    }

    public void Dispose()
    {
        foreach (var p in programs)
        {
            Raylib.UnloadShader(p.Shader);
        }
    }

    private Program Use(int texture)
    {
        var p = programs[(uint)texture < (uint)programs.Length ? texture : 0];
        if (ReferenceEquals(p, current))
        {
            return p;
        }

        Rlgl.EnableShader(p.Shader.Id);
        current = p;
        if (p.ViewStamp != viewStamp)
        {
            p.ViewStamp = viewStamp;
            Rlgl.SetUniformMatrix(p.ViewProj, viewProj);
            Vec3(p.CameraPos, eye);
            Vec3(p.LightDir, lightDir);
            Vec3(p.LightColor, lightColor);
            Vec3(p.Ambient, ambient);
            Vec3(p.FogColor, fogColor);
            Float(p.FogDensity, fogDensity);
            Float(p.FogStart, fogStart);
            Float(p.FogEnd, fogEnd);
            Float(p.Time, time);
            Int(p.Shadows, shadows ? 1 : 0);
            if (shadows)
            {
                Rlgl.SetUniformMatrix(p.LightViewProj, lightViewProj);
                Float(p.ShadowStrength, shadowStrength);
                Float(p.ShadowTexel, 1f / ShadowMap.Size);
                Int(p.ShadowMap, ShadowSlot);
            }
        }

        return p;
    }

    private static float ValidScale(float s) => float.IsFinite(s) && MathF.Abs(s) > 1e-4f ? s : 1f;

    private static void Float(int loc, float v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);

    private static void Int(int loc, int v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);

    private static void Vec2(int loc, Vector2 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);

    private static void Vec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    private static void Vec4(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);

    private sealed class Program
    {
        public readonly Shader Shader;
        public readonly int Model, NormalMatrix, ViewProj, LightViewProj;
        public readonly int Color, Emission, TexScale, Unlit, VertexColors;
        public readonly int CameraPos, LightDir, LightColor, Ambient, FogColor, FogDensity, FogStart, FogEnd, Time;
        public readonly int ShadowMap, Shadows, ShadowStrength, ShadowTexel;
        public int ViewStamp = -1;

        public Program(int texture)
        {
            Shader = Raylib.LoadShaderFromMemory(ShaderSources.WorldVertex, ShaderSources.WorldFragment(texture));
            if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            {
                throw new InvalidOperationException($"The world shader for texture {(ProceduralTexture)texture} did not compile; see the GL log above.");
            }

            Model = Loc("uModel");
            NormalMatrix = Loc("uNormalMatrix");
            ViewProj = Loc("uViewProj");
            LightViewProj = Loc("uLightViewProj");
            Color = Loc("uColor");
            Emission = Loc("uEmission");
            TexScale = Loc("uTexScale");
            Unlit = Loc("uUnlit");
            VertexColors = Loc("uVertexColors");
            CameraPos = Loc("uCameraPos");
            LightDir = Loc("uLightDir");
            LightColor = Loc("uLightColor");
            Ambient = Loc("uAmbient");
            FogColor = Loc("uFogColor");
            FogDensity = Loc("uFogDensity");
            FogStart = Loc("uFogStart");
            FogEnd = Loc("uFogEnd");
            Time = Loc("uTime");
            ShadowMap = Loc("uShadowMap");
            Shadows = Loc("uShadows");
            ShadowStrength = Loc("uShadowStrength");
            ShadowTexel = Loc("uShadowTexel");
        }

        private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
    }
}
