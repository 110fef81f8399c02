/*
 * Checks the small conversions between the engine's values and what raylib, OpenGL, the sound
 * device and the operating system expect. Each test calls its conversion directly and compares the
 * result with worked numbers, often with NaN or out-of-range input among the rows, so neither a
 * window nor a sound device is opened. The tests share no state and can run in any order; only the
 * depth test builds an engine, to get a real camera matrix.
 */
using System.Numerics;
using Busline.Desktop;
using Busline.Desktop.Audio;
using Busline.Desktop.Input;
using Busline.Desktop.Platform;
using Busline.Desktop.Rendering;
using Busline.Desktop.Ui;
using Busline.Engine;

namespace Busline.Tests.Render;

/// <summary>The desktop's conversions that need no window: input ranges, fills, sound samples, depth, keys.</summary>
public sealed class DesktopMappingTests
{
    /// <summary>
    /// The rows fix a dead zone of 0.15 with the rest stretched over the full range: (0.575 - 0.15)
    /// / 0.85 = 0.5. The edge itself still reads zero, which avoids a jump on leaving it, 1.4 is
    /// capped at 1, and NaN counts as a stick at rest.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0f)]
    [InlineData(0.15f, 0f)]
    [InlineData(-0.15f, 0f)]
    [InlineData(0.575f, 0.5f)]
    [InlineData(-0.575f, -0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.4f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Stick_dead_zone_reads_zero_inside_and_rescales_outside(float raw, float expected) =>
        Assert.Equal(expected, InputBridge.ApplyDeadZone(raw), 3);

    // Only a software rasteriser gets the frame handed on in parts: on a GPU the flushes would only cost.
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_told_from_the_gl_renderer_string(string? renderer, bool software) =>
        Assert.Equal(software, SystemGl.IsSoftware(renderer));

    /// <summary>
    /// (raw + 1) / 2, so a trigger at rest reports -1 and reads 0. NaN must also read as released,
    /// not as half pressed.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Triggers_map_from_raylib_range_to_0_1(float raw, float expected) =>
        Assert.Equal(expected, InputBridge.TriggerToUnit(raw), 3);

    [Fact]
    public void Every_engine_key_has_its_own_raylib_key()
    {
        var seen = new HashSet<Raylib_cs.KeyboardKey>();
        // Walking the whole enum makes a newly added engine key fail here until it has a raylib
        // key of its own.
        foreach (var key in Enum.GetValues<Key>())
        {
            var mapped = KeyMap.ToRaylib(key);
            Assert.NotEqual(Raylib_cs.KeyboardKey.Null, mapped);
            Assert.True(seen.Add(mapped), $"{key} shares {mapped}");
        }

        // Uniqueness alone would still pass with two keys swapped, so a few pairs are named
        // outright.
        Assert.Equal(Raylib_cs.KeyboardKey.Escape, KeyMap.ToRaylib(Key.Escape));
        Assert.Equal(Raylib_cs.KeyboardKey.Seven, KeyMap.ToRaylib(Key.Digit7));
        Assert.Equal(Raylib_cs.KeyboardKey.F11, KeyMap.ToRaylib(Key.F11));
    }

    /// <summary>
    /// The full rectangle spans x 10 to 110 and y 20 to 60. A quarter is 25 wide or 10 high; origin
    /// 1 starts horizontally at 110 - 25 = 85, and vertical origin 0 fills from the bottom, at 60 -
    /// 10 = 50. An amount above 1 gives the whole rectangle.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 10f, 20f, 25f, 40f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 85f, 20f, 25f, 40f)]
    [InlineData(FillMethod.Vertical, 0, 0.25f, 10f, 50f, 100f, 10f)]
    [InlineData(FillMethod.Vertical, 1, 0.25f, 10f, 20f, 100f, 10f)]
    [InlineData(FillMethod.Horizontal, 0, 1.5f, 10f, 20f, 100f, 40f)]
    public void Fill_clip_grows_from_its_origin(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var clip = UiPainter.FillClip(new RectF(10f, 20f, 100f, 40f), method, origin, amount);
        Assert.Equal(new RectF(x, y, w, h), clip);
    }

    /// <summary>
    /// The scale is 32767 both ways, so -1 becomes -32767 and not -32768. Values beyond ±1 are
    /// limited, since wrapping would turn a loud peak into one of the opposite sign.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, short.MaxValue)]
    [InlineData(-1f, -short.MaxValue)]
    [InlineData(3f, short.MaxValue)]
    [InlineData(-3f, -short.MaxValue)]
    [InlineData(float.NaN, 0)]
    public void Samples_convert_to_16_bit_without_wrapping(float sample, short expected) =>
        Assert.Equal(expected, SoundDevice.ToPcm16(sample));

    /// <summary>
    /// A NaN volume on a loop counts as silence.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0f, true)] // a silent loop is held
    [InlineData(false, true, float.NaN, true)]
    [InlineData(false, true, 0.05f, false)] // a quiet loop still plays
    [InlineData(false, false, 0f, false)] // a silent one-shot plays on, so it ends on time
    [InlineData(true, false, 1f, true)] // paused is paused
    public void Only_silent_loops_and_paused_voices_are_held_on_the_device(bool paused, bool streamed, float volume, bool held) =>
        Assert.Equal(held, SoundDevice.Holds(paused, streamed, volume));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Camera_near_and_far_planes_land_on_gl_depth_minus_one_and_one(bool orthographic)
    {
        var engine = new GameEngine();
        var camera = engine.Scenes.Active.CreateObject("Camera").AddComponent(new Camera { Near = 0.5f, Far = 200f, Orthographic = orthographic });
        // Vectors are rows in System.Numerics, so the matrices apply from left to right and the
        // depth change has to come last.
        var clip = camera.ViewProjectionMatrix(16f / 9f) * SceneRenderer.DepthToGl;

        static float Depth(Vector3 p, Matrix4x4 m)
        {
            // The division by W is the one the GPU makes after the vertex stage; without it the
            // perspective depths would not be comparable with -1 and 1.
            var c = Vector4.Transform(new Vector4(p, 1f), m);
            return c.Z / c.W;
        }

        Assert.Equal(-1f, Depth(new Vector3(0f, 0f, 0.5f), clip), 3);
        Assert.Equal(1f, Depth(new Vector3(0f, 0f, 200f), clip), 3);

        // Right of the camera stays right of the screen centre: no mirror sneaks in.
        var right = Vector4.Transform(new Vector4(2f, 0f, 10f, 1f), clip);
        Assert.True(right.X / right.W > 0f);
    }

    [Fact]
    public void Url_goes_to_the_opener_as_one_argument_without_a_shell()
    {
        // The space, ampersand, quotes and semicolon each mean something to a shell, so the text
        // arrives whole only if nothing splits or interprets it.
        const string url = "https://example.com/a b?x=1&y=\"2\";rm -rf ~";
        var psi = SystemUrlOpener.StartInfo(url);

        Assert.False(psi.UseShellExecute);
        Assert.Equal([url], psi.ArgumentList);
        // .NET accepts either ArgumentList or Arguments when starting a process, not both, so the
        // string form has to stay empty.
        Assert.Equal(string.Empty, psi.Arguments);
        // The opener depends on the system the test runs on, hence three accepted names.
        Assert.Contains(psi.FileName, new[] { "xdg-open", "open", "explorer" });
    }

    [Fact]
    public void Vertex_colours_pack_into_rgba_bytes_in_memory_order()
    {
        // The four bytes travel in the bits of a float, so they are read back as bits, not as a
        // number. 0.5 × 255 = 127.5 rounds to 128, and an alpha of 2 is capped at 255.
        var packed = BitConverter.SingleToUInt32Bits(GpuMesh.PackColor(new Engine.Color(1f, 0.5f, 0f, 2f)));
        Assert.Equal(new byte[] { 255, 128, 0, 255 }, BitConverter.GetBytes(packed));
    }

    /// <summary>
    /// x, y, z is the light's direction before scaling; dx and dz are how far the shadow of the
    /// box's top shifts while falling 5 m, from 2 m above the foot to 3 m below it.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f, 0f, 0f)]
    [InlineData(1f, -1f, 0f, 5f, 0f)]
    [InlineData(0f, -1f, -1f, 0f, -5f)]
    [InlineData(0.5f, -1f, 0.5f, 2.5f, 2.5f)]
    public void A_moving_casters_shadow_reach_runs_downwind_of_the_sun_to_below_its_foot(float x, float y, float z, float dx, float dz)
    {
        // A box 2 m tall standing on the origin; the ground may lie 3 m below its foot.
        var caster = Bounds.FromMinMax(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 2f, 0.5f));
        var light = Vector3.Normalize(new Vector3(x, y, z));

        var reach = SceneRenderer.ShadowReach(caster, light);

        Assert.True(reach.Contains(caster.Min) && reach.Contains(caster.Max), "the caster itself is left out");
        var top = new Vector3(0f, 2f, 0f);
        // Stretches the ray until it has dropped 5 m. For (1, -1, 0), light.Y is about -0.707, the
        // ray is 7.07 m long and lands 5 m along x.
        var landing = top + light * (5f / -light.Y);
        Assert.Equal(-3f, landing.Y, 3);
        Assert.Equal(dx, landing.X, 3);
        Assert.Equal(dz, landing.Z, 3);
        // The landing point may lie right on the edge of the reach, so it is drawn back a
        // thousandth towards the top to keep rounding from deciding the result.
        Assert.True(reach.Contains(landing * 0.999f + top * 0.001f), $"the shadow of the top, at {landing}, falls outside {reach}");

        // Nothing upwind of the sun: the side the light comes from gains no room.
        Assert.True(reach.Min.X >= Math.Min(caster.Min.X, caster.Min.X + dx) - 1e-3f && reach.Max.X <= Math.Max(caster.Max.X, caster.Max.X + dx) + 1e-3f);
    }
}
