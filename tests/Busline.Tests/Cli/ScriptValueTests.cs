/*
 * Runs short scripts through a ScriptHarness against a small registered scene and checks the exit
 * code with the error or output text. Setup builds that scene, and the expected numbers in the
 * data rows come from its positions and from Gauge's initial values, so a change to either must be
 * carried into the rows. The theories separate checks that hold, checks that fail with the value
 * read, and lines refused with zero frames run. The last test covers the object dump.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Cli;

/// <summary>Scripts read numbers the game keeps, public or not, and name what they found when a check fails.</summary>
[Collection("GameStatics")]
public sealed class ScriptValueTests
{
    private static void Setup(GameEngine engine)
    {
        engine.Scenes.Register("Gauges", scene =>
        {
            // The counter is static and outlives a scene, so it is zeroed before the first Gauge
            // is made; otherwise a second load would leave 6, not 3.
            Gauge.Made = 0;
            var probe = scene.CreateObject("Probe");
            // The near checks measure on X and Z alone: from (4, -3) to (7, 1) is 3 and 4, so 5,
            // which a radius of 5 still accepts. The height of 9 plays no part.
            probe.Transform.Position = new Vector3(4f, 9f, -3f);
            probe.AddComponent(new Gauge());
            scene.CreateObject("Second").AddComponent(new Gauge());
            var off = scene.CreateObject("Off");
            off.AddComponent(new Gauge());
            // This Gauge has already been constructed, so it counts in Made (3), but its inactive
            // object is left out of "expect count Gauge" (2).
            off.SetActive(false);
            // Has only a Transform, which gives the missing-component message something to list
            // and makes the third active Transform.
            scene.CreateObject("Plain");
        });
    }

    /// <summary>
    /// The rows also pin matching rules: 2.50002 passes as equal to 2.5, member names ignore case
    /// (count, offset.y), private fields can be read, and an enum matches by name or number.
    /// </summary>
    [Theory]
    [InlineData("expect value Probe Gauge.level = 2.5")]
    [InlineData("expect value Probe Gauge.level = 2.50002")]
    [InlineData("expect value Probe Gauge.level >= 2.5")]
    [InlineData("expect value Probe Gauge.level <= 2.5")]
    [InlineData("expect value Probe Gauge.level != 2.6")]
    [InlineData("expect value Probe Gauge.level < 3")]
    [InlineData("expect value Probe Gauge.Count = 3")]
    [InlineData("expect value Probe Gauge.Count > 2")]
    [InlineData("expect value Probe Gauge.On = true")]
    [InlineData("expect value Probe Gauge.On != false")]
    [InlineData("expect value Probe Gauge.Mode = Fast")]
    [InlineData("expect value Probe Gauge.Mode = 1")]
    [InlineData("expect value Probe Gauge.offset.y = -1")]
    [InlineData("expect value Probe Transform.Position.x = 4")]
    [InlineData("expect value Probe Gauge.Readings.Count = 2")]
    [InlineData("expect value Probe SceneObject.ActiveSelf = true")]
    [InlineData("expect value Probe Component.Enabled = true")]
    [InlineData("expect static Gauge.Made = 3")]
    [InlineData("expect near Probe 4 -3 0.01")]
    [InlineData("expect near Probe 7 1 5")]
    [InlineData("expect count Gauge = 2")]
    [InlineData("expect count Transform = 3")]
    [InlineData("expect value Probe Gauge.count = 3")]
    public void ChecksThatHoldPass(string line)
    {
        using var game = new ScriptHarness(Setup);

        var result = game.Run(line);

        // Passing the error as the message makes a failing row show what the script reported, not
        // just a wrong code.
        Assert.True(result.Code == 0, result.Error);
    }

    /// <summary>
    /// Equality has a narrow margin: 2.51 against 2.5 and 3.0001 against 3 both fail. Booleans take
    /// only = and != and only true or false.
    /// </summary>
    [Theory]
    [InlineData("expect value Probe Gauge.level = 2.51", "Gauge.level is 2.5")]
    [InlineData("expect value Probe Gauge.level > 2.5", "Gauge.level is 2.5")]
    [InlineData("expect value Probe Gauge.Count != 3", "Gauge.Count is 3")]
    [InlineData("expect value Probe Gauge.Count = 3.0001", "Gauge.Count is 3")]
    [InlineData("expect value Probe Gauge.On = false", "Gauge.On is true")]
    [InlineData("expect value Probe Gauge.Mode = Slow", "Gauge.Mode is Fast (1)")]
    [InlineData("expect value Probe Gauge.On < 1", "Gauge.On is true, which compares only with = or !=")]
    [InlineData("expect value Probe Gauge.On = 1", "Gauge.On is true, which compares with true or false, not 1")]
    [InlineData("expect value Probe Gauge.Mode = Medium", "Gauge.Mode is Fast (1); GaugeMode has no value Medium (values: Slow, Fast)")]
    [InlineData("expect value Probe Gauge.offset = 0", "Gauge.offset is <0, -1, 0>, not a number or true/false; its members: X, Y, Z")]
    [InlineData("expect value Probe Gauge.Target.Name = 1", "Gauge.Target is null")]
    [InlineData("expect value Plain Gauge.Count = 3", "Plain has no Gauge; its components: Transform")]
    [InlineData("expect value Probe Gauge.Readings.Lenght = 2", "Gauge.Readings has no member 'Lenght'; nearest:")]
    [InlineData("expect value Nowhere Gauge.Count = 3", "no object at Nowhere: no root object 'Nowhere'; nearest: ")]
    [InlineData("expect static Gauge.Made < 3", "Gauge.Made is 3")]
    [InlineData("expect near Probe 0 0 1", "object is at <4, 9, -3>, 5 m from (0, 0)")]
    [InlineData("expect count Gauge > 2", "2 active object(s) carry Gauge")]
    public void FailedChecksPrintWhatTheyRead(string line, string problem)
    {
        using var game = new ScriptHarness(Setup);

        var result = game.Run(line);

        Assert.Equal(1, result.Code);
        // Only the start is compared, so suggestions after a row's closing "nearest:" can change
        // without breaking it.
        Assert.StartsWith($"line 1: {line}: {problem}", result.Error);
    }

    [Theory]
    [InlineData("expect value Probe Gauge.Cuont = 3", "Gauge has no member 'Cuont'; nearest: Count")]
    [InlineData("expect value Probe Guage.Count = 3", "no component type 'Guage'; nearest: Gauge")]
    [InlineData("expect value Probe Gauge = 3", "name the member as Component.member, not \"Gauge\"")]
    [InlineData("expect value Probe Gauge.Count == 3", "OP must be one of = != < <= > >=, not \"==\"")]
    [InlineData("expect value Probe Gauge.Count = 3x", "VALUE must be a number, true or false, not \"3x\"")]
    [InlineData("expect value Probe Gauge.offset.W = 1", "Gauge.offset has no member 'W'; nearest:")]
    [InlineData("expect static Gauge.Maed = 1", "Gauge has no member 'Maed'; nearest: Made")]
    [InlineData("expect static Gauj.Made = 1", "no type 'Gauj' with statics; nearest: Gauge")]
    [InlineData("expect near Probe 1 2 -1", "RADIUS cannot be negative")]
    [InlineData("expect count Gauge = -1", "N must be a whole number of at least 0")]
    public void MisspeltNamesFailBeforeTheScriptRuns(string line, string problem)
    {
        using var game = new ScriptHarness(Setup);

        // The wait puts the bad line second. Had the name been looked up only on reaching that
        // line, the wait would have used frames, so zero frames shows the check comes first.
        var result = game.Run("wait 5\n" + line);

        Assert.Equal(1, result.Code);
        Assert.StartsWith($"line 2: {line}: {problem}", result.Error);
        Assert.Equal(0, result.Frames);
    }

    [Fact]
    public void DumpObjectListsPublicMembersWithTheirValues()
    {
        using var game = new ScriptHarness(Setup);

        var result = game.Run("dump object Probe");

        Assert.Equal(0, result.Code);
        Assert.Contains("Probe\n  Transform\n", result.Output);
        Assert.Contains("    Position = <4, 9, -3>\n", result.Output);
        // One unbroken string fixes the order as well as the values: fields, then properties. A
        // getter that throws is reported in place and the dump still ends with code 0.
        Assert.Contains("  Gauge\n    Count = 3\n    Target = null\n    Readings = List<Single> (2) {1.5, 2}\n    On = true\n    Mode = Fast (1)\n    Broken = (reading it threw InvalidOperationException)\n", result.Output);
        // The dump leaves private fields out, although an expect line can read this one.
        Assert.DoesNotContain("level", result.Output);
    }

    /// <summary>
    /// Fast has the value 1, which is why "Mode = Fast" and "Mode = 1" both hold and the printed
    /// form is "Fast (1)".
    /// </summary>
    internal enum GaugeMode
    {
        Slow,
        Fast,
    }

    /// <summary>
    /// Scripts find this type by its simple name, though it is private and nested.
    /// </summary>
    private sealed class Gauge : Component
    {
        public static int Made;

        public int Count = 3;
        /// <summary>
        /// Stays null so that a path going through it, such as Target.Name, has to stop and name
        /// the null part.
        /// </summary>
        public SceneObject? Target = null;
        public List<float> Readings = new() { 1.5f, 2f };

        private readonly float level = 2.5f;
        private Vector3 offset = new(0f, -1f, 0f);

        public Gauge()
        {
            Made++;
        }

        /// <summary>
        /// True with the initial values, as 2.5 &gt; 0 and -1 &lt; 0; changing either field can
        /// flip the rows that expect true.
        /// </summary>
        public bool On => level > 0 && offset.Y < 0;

        public GaugeMode Mode { get; } = GaugeMode.Fast;

        public int Broken => throw new InvalidOperationException("not wired");
    }
}
