/*
 * Runs the speedometer, the cab's wipers and driver objects, the frame readout and the typewriter
 * text, each in a small scene built in code. A test registers a scene holding just what its
 * component needs, loads it at index 0, advances the HeadlessHost by frames or seconds, and reads
 * the result from the scene's objects. The frame counts assume the host's default step of a
 * sixtieth of a second, so a different default would break several expectations.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Hud;

[Collection("GameStatics")]
public class InstrumentTests
{
    [Fact]
    public void SpeedometerShowsKilometresPerHourTwentyTimesASecond()
    {
        GameStatics.ResetAll();
        using var host = new HeadlessHost(e => e.Scenes.Register("s", s =>
        {
            var canvas = UiFactory.Canvas(s, "Canvas").SceneObject;
            var needle = UiFactory.Image(canvas, "needle", Vector2.Zero, Vector2.Zero, Vector2.One, Color.White);
            var text = UiFactory.Text(canvas, "speed", "", Vector2.Zero, Vector2.Zero, Vector2.One);
            var bus = s.CreateObject("Bus");
            bus.AddComponent<RigidBody>();
            bus.AddComponent(new SpeedoMeterWorking { needleSprite = needle, sppedText = text });
        }));
        host.Load(0);
        var body = host.Get("Bus").GetComponent<RigidBody>()!;
        body.Velocity = new Vector3(0, 0, 10);
        host.RunFrames(6);
        // The velocity is put back before the last six frames so that whatever the simulation did
        // to it earlier does not reach the reading. Six frames are 0.1 s, enough for a refresh
        // that comes every 0.05 s. The text then shows 10 m/s × 3.6 = 36 km/h.
        body.Velocity = new Vector3(0, 0, 10);
        host.RunFrames(6);
        Assert.Equal("36", host.Get("Canvas/speed").GetComponent<UiText>()!.Text);
        // The needle turns one degree per km/h in the negative direction. Wrapping makes the check
        // independent of whether the angle is reported as -36 or 324.
        var z = MathUtil.Wrap180(host.Get("Canvas/needle").Transform.LocalEulerAngles.Z);
        Assert.Equal(-36f, z, 1);
    }

    [Fact]
    public void WiperButtonFlipsEveryWiperAndSetDriverSwapsDriverAndHands()
    {
        GameStatics.ResetAll();
        using var host = new HeadlessHost(e => e.Scenes.Register("s", s =>
        {
            var bus = s.CreateObject("Bus");
            var wipers = new[] { bus.CreateChild("w1"), bus.CreateChild("w2") };
            foreach (var w in wipers)
            {
                var a = w.AddComponent<Animator>();
                a.AddState("idle", null);
            }

            var driver = bus.CreateChild("driver");
            var hands = bus.CreateChild("hands");
            bus.AddComponent(new HR_ExtraComponentHandling { wipers = wipers, Driver = driver, hands = hands });
        }));
        host.Load(0);
        host.RunFrame();
        var cab = HR_ExtraComponentHandling.Instance!;
        cab.ActivateWiper(true);
        Assert.True(host.Get("Bus/w1").GetComponent<Animator>()!.GetBool("wiperactive"));
        // The argument is true both times, yet the second call turns the wipers off: each call
        // flips the animators' flag instead of copying the argument into it.
        cab.ActivateWiper(true);
        Assert.False(host.Get("Bus/w2").GetComponent<Animator>()!.GetBool("wiperactive"));
        Assert.True(cab.isWiperActive);

        cab.SetDriver(false);
        Assert.False(host.Get("Bus/driver").ActiveSelf);
        Assert.True(host.Get("Bus/hands").ActiveSelf);
        cab.SetDriver(true);
        Assert.True(host.Get("Bus/driver").ActiveSelf);
        Assert.False(host.Get("Bus/hands").ActiveSelf);
    }

    [Fact]
    public void FrameReadoutSettlesAtSixtyAndTypewriterAddsOneLetterPerStep()
    {
        GameStatics.ResetAll();
        using var host = new HeadlessHost(e => e.Scenes.Register("s", s =>
        {
            var canvas = UiFactory.Canvas(s, "Canvas").SceneObject;
            var fps = UiFactory.Text(canvas, "fps", "", Vector2.Zero, Vector2.Zero, Vector2.One);
            canvas.AddComponent(new FPSDisplay { fpsText = fps });
            var typed = UiFactory.Text(canvas, "typed", "", Vector2.Zero, Vector2.Zero, Vector2.One);
            canvas.AddComponent(new TextTyping { text = typed, textSpeed = 0.1f });
        }));
        host.Load(0);
        // Three seconds give the readout time to settle on the steady step: 1/60 s is 16.67 ms,
        // shown as 16.7.
        host.RunSeconds(3);
        Assert.Equal("16.7 ms (60 fps)", host.Get("Canvas/fps").GetComponent<UiText>()!.Text);

        var typing = host.Get("Canvas").GetComponent<TextTyping>()!;
        var label = host.Get("Canvas/typed").GetComponent<UiText>()!;
        typing.StartTyping("Go");
        // A letter is due every 0.1 s, or six frames, so seven frames give one letter with a frame
        // to spare. Six more make 13 frames, about 0.217 s, just past the second letter at 0.2 s.
        host.RunFrames(7);
        Assert.Equal("G", label.Text);
        host.RunFrames(6);
        Assert.Equal("Go", label.Text);
        host.RunSeconds(1);
        Assert.Equal("Go", label.Text);

        // The count only grows: a shorter second text adds nothing.
        typing.StartTyping("Hi");
        host.RunSeconds(1);
        Assert.Equal("Go", label.Text);

        host.Engine.Input.SetKey(Key.F3, true);
        host.RunFrame();
        Assert.False(host.Get("Canvas/fps").ActiveSelf);
    }

    [Fact]
    public void FrameReadoutFollowsTheFrameRateWhenTheMillisecondsShowNoChange()
    {
        using var host = new HeadlessHost(e => e.Scenes.Register("s", s =>
        {
            var canvas = UiFactory.Canvas(s, "Canvas").SceneObject;
            var fps = UiFactory.Text(canvas, "fps", "", Vector2.Zero, Vector2.Zero, Vector2.One);
            canvas.AddComponent(new FPSDisplay { fpsText = fps });
        }));
        host.Load(0);
        var label = host.Get("Canvas/fps").GetComponent<UiText>()!;
        host.FrameTime = 0.001;
        // At this step 400 frames are only 0.4 s of game time, yet enough for the readout to
        // settle to the digits shown.
        host.RunFrames(400);
        Assert.Equal("1.0 ms (1000 fps)", label.Text);

        // 1.04 ms still reads 1.0 ms, but 962 frames a second.
        host.FrameTime = 0.00104;
        host.RunFrames(400);
        // 1 / 0.00104 is 961.5, shown as 962. A label redrawn only when its rounded milliseconds
        // change would still read 1000 fps here.
        Assert.Equal("1.0 ms (962 fps)", label.Text);
    }
}
