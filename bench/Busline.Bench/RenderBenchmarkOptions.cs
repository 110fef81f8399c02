using System.Globalization;
using Busline.Engine;

namespace Busline.Bench;

/// <summary>The render benchmark's command line.</summary>
internal sealed class RenderBenchmarkOptions
{
    public bool Level { get; private set; }

    /// <summary>Frames per timed run of the drive or the fixture.</summary>
    public int Frames { get; private set; } = 300;

    /// <summary>Timed runs of each setting, taken in turns; the median counts.</summary>
    public int Rounds { get; private set; } = 3;

    /// <summary>Whether the busiest view of each career level is timed.</summary>
    public bool Views { get; private set; } = true;

    public List<int> Levels { get; } = [];

    /// <summary>Render scale of every run, percent (the settings file's <c>renderScale</c>).</summary>
    public int RenderScale { get; private set; } = RenderScaleController.MaxPercent;

    /// <summary>Where a picture of every view point goes (shadows on), or null for none.</summary>
    public string? ShotsFolder { get; private set; }

    /// <summary>Whether a frame of each level's busiest view is broken down by what it draws.</summary>
    public bool Breakdown { get; private set; }

    public static RenderBenchmarkOptions Parse(string[] args)
    {
        var o = new RenderBenchmarkOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"render: {args[i]} needs a value");
            switch (args[i])
            {
                case "level":
                    o.Level = true;
                    break;
                case "--frames":
                    o.Frames = Math.Max(1, int.Parse(Next(), CultureInfo.InvariantCulture));
                    break;
                case "--rounds":
                    o.Rounds = Math.Max(1, int.Parse(Next(), CultureInfo.InvariantCulture));
                    break;
                case "--render-scale":
                    o.RenderScale = Math.Clamp(int.Parse(Next(), CultureInfo.InvariantCulture), RenderScaleController.MinPercent, RenderScaleController.MaxPercent);
                    break;
                case "--breakdown":
                    o.Breakdown = true;
                    break;
                case "--no-views":
                    o.Views = false;
                    break;
                case "--levels":
                    foreach (var part in Next().Split(',', StringSplitOptions.RemoveEmptyEntries))
                    {
                        o.Levels.Add(Math.Clamp(int.Parse(part, CultureInfo.InvariantCulture), 1, LevelRoutes.LevelCount));
                    }

                    break;
                case "--shots":
                    o.ShotsFolder = Next();
                    Directory.CreateDirectory(o.ShotsFolder);
                    break;
                default:
                    throw new ArgumentException($"render: unknown argument {args[i]}");
            }
        }

        if (o.Levels.Count == 0)
        {
            for (var level = 1; level <= LevelRoutes.LevelCount; level++)
            {
                o.Levels.Add(level);
            }
        }

        return o;
    }
}
