namespace Busline.Bench;

/// <summary>What one measured run of frames came to.</summary>
/// <param name="Fps">Frames per second over the run.</param>
/// <param name="MeanMs">Mean frame time.</param>
/// <param name="WorstMs">Longest single frame.</param>
/// <param name="DrawCalls">Mean draw calls per frame.</param>
/// <param name="Triangles">Mean triangles per frame (full-screen cameras).</param>
/// <param name="CpuMs">Process CPU time per frame over all threads (the software rasteriser's included).</param>
/// <param name="BytesPerFrame">Managed bytes the main thread allocated per frame.</param>
public readonly record struct FrameStats(double Fps, double MeanMs, double WorstMs, double DrawCalls, double Triangles, double CpuMs, double BytesPerFrame)
{
    /// <summary>The frame's cost in empty frames (clear and swap) measured in the same run.</summary>
    public double Cost(double emptyFps) => emptyFps > 0 ? emptyFps / Fps : 0;

    /// <summary>The figures after the fps, as the benchmark prints them.</summary>
    public string Describe(double emptyFps) =>
        $"({MeanMs:0.00} ms/frame, worst {WorstMs:0.00} ms, {DrawCalls:0} draws, {Triangles / 1000.0:0.0}k triangles, " +
        $"{Cost(emptyFps):0.0} empty frames, {CpuMs:0.0} ms CPU on all threads, {BytesPerFrame:0} B/frame)";

    /// <summary>The run whose fps is the median of <paramref name="runs"/> (the lower middle one for an even count).</summary>
    public static FrameStats Median(List<FrameStats> runs)
    {
        var sorted = new List<FrameStats>(runs);
        sorted.Sort((a, b) => a.Fps.CompareTo(b.Fps));
        return sorted[(sorted.Count - 1) / 2];
    }
}
