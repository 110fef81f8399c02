using System.Numerics;
using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The lit world shader: one program per procedural texture, per-pixel specular or not, and shadows or
/// not (see <see cref="ShaderSources.WorldFragment"/>), each compiled the first time it is drawn with and
/// its uniform locations looked up then. Per-view values (camera, light, fog, shadows) are kept here and
/// sent to a program the first time it is used in a view, so switching materials costs one program change.
/// </summary>
internal sealed unsafe class WorldShader : IDisposable
{
    private const int ShadowSlot = 1;
    private const int MovingShadowSlot = 2;

    private static readonly int TextureCount = Enum.GetValues<ProceduralTexture>().Length;

    private readonly Program?[] programs = new Program?[TextureCount * 4];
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
    private Matrix4x4 movingViewProj;
    private Vector3 shadowTexel;
    private Vector3 movingShadowTexel;

    /// <summary>Compiles the program every view starts with, so a shader that does not compile fails at once.</summary>
    public WorldShader() => ProgramFor(0, pixelSpecular: false, shadowed: false);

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

    /// <summary>Whether shadow maps compare depths themselves (<see cref="ShadowMap.HardwareCompare"/>); set before the first shadowed view.</summary>
    public bool HardwareCompare { get; set; }

    /// <summary>Shadows off for the view.</summary>
    public void SetNoShadows() => shadows = false;

    /// <summary>Shadows for the view from the map of what stands still and the map of what moves.</summary>
    public void SetShadows(ShadowMap still, ShadowMap moving, float strength)
    {
        shadows = true;
        lightViewProj = still.LightViewProj;
        movingViewProj = moving.LightViewProj;
        shadowTexel = new Vector3(still.Texel, 1f / still.Size, still.DepthRange);
        movingShadowTexel = new Vector3(moving.Texel, 1f / moving.Size, moving.DepthRange);
        shadowStrength = strength;
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(still.DepthTexture);
        Rlgl.ActiveTextureSlot(MovingShadowSlot);
        Rlgl.EnableTexture(moving.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
        shadowBound = true;
    }

    public void EndView()
    {
        if (shadowBound)
        {
            Rlgl.ActiveTextureSlot(MovingShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
            shadowBound = false;
        }

        current = null;
        Rlgl.DisableShader();
    }

    /// <summary>Forgets which program is bound, after something else (the sky, through raylib's batch) used its own.</summary>
    public void Unbind() => current = null;

    public void SetMaterial(Engine.Material m)
    {
        // Shine that shows (water, glass) is worked out per pixel; on everything else a highlight from the
        // vertices is enough.
        var texture = (int)m.Texture;
        var pixelSpecular = m.Transparent || m.Texture is ProceduralTexture.Water or ProceduralTexture.BuildingWindows;
        var p = Use(ProgramFor(texture, pixelSpecular, shadows));
        var c = m.Color;
        Vec4(p.Color, new Vector4(c.R, c.G, c.B, m.Transparent ? c.A : 1f));
        var e = m.Emission;
        Vec3(p.Emission, new Vector3(e.R, e.G, e.B));
        var scale = m.TextureScale;
        Vec2(p.TexScale, new Vector2(ValidScale(scale.X), ValidScale(scale.Y)));
        Float(p.Unlit, m.Unlit ? 1f : 0f);
        Float(p.VertexColors, m.VertexColors ? 1f : 0f);
    }

    /// <summary>Lines are flat colour, unlit and untextured.</summary>
    public void SetLineColor(Engine.Color c)
    {
        var p = Use(ProgramFor(0, pixelSpecular: false, shadowed: false));
        Vec4(p.Color, new Vector4(c.R, c.G, c.B, c.A));
        Vec3(p.Emission, Vector3.Zero);
        Float(p.Unlit, 1f);
        Float(p.VertexColors, 0f);
    }

    public void SetModel(in Matrix4x4 localToWorld)
    {
        var p = current ?? Use(ProgramFor(0, pixelSpecular: false, shadowed: false));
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
            if (p is not null)
            {
                Raylib.UnloadShader(p.Shader);
            }
        }
    }

    private Program ProgramFor(int texture, bool pixelSpecular, bool shadowed)
    {
        texture = (uint)texture < (uint)TextureCount ? texture : 0;
        var key = (texture * 4) + (pixelSpecular ? 2 : 0) + (shadowed ? 1 : 0);
        return programs[key] ??= new Program(texture, pixelSpecular, shadowed, HardwareCompare);
    }

    private Program Use(Program p)
    {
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
            if (p.Shadowed)
            {
                Rlgl.SetUniformMatrix(p.LightViewProj, lightViewProj);
                Rlgl.SetUniformMatrix(p.MovingViewProj, movingViewProj);
                Float(p.ShadowStrength, shadowStrength);
                Vec3(p.ShadowTexel, shadowTexel);
                Vec3(p.MovingShadowTexel, movingShadowTexel);
                Int(p.ShadowMap, ShadowSlot);
                Int(p.MovingShadowMap, MovingShadowSlot);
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
        public readonly int ShadowMap, ShadowStrength, ShadowTexel, MovingViewProj, MovingShadowMap, MovingShadowTexel;
        public readonly bool Shadowed;
        public int ViewStamp = -1;

        public Program(int texture, bool pixelSpecular, bool shadowed, bool hardwareCompare)
        {
            Shadowed = shadowed;
            Shader = Raylib.LoadShaderFromMemory(ShaderSources.WorldVertex(shadowed, ShaderSources.IsPlain(texture, pixelSpecular, shadowed)), ShaderSources.WorldFragment(texture, pixelSpecular, shadowed, hardwareCompare));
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
            ShadowStrength = Loc("uShadowStrength");
            ShadowTexel = Loc("uShadowTexel");
            MovingViewProj = Loc("uMovingViewProj");
            MovingShadowMap = Loc("uMovingShadowMap");
            MovingShadowTexel = Loc("uMovingShadowTexel");
        }

        private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
    }
}
