using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Graphics;

/// <summary>
/// On a camera: measures how many small mesh draws the device manages per millisecond, over 11 drawn frames,
/// and shows the score. Nothing else reads it.
/// </summary>
public sealed class PerformanceTest : Component, IPostRender
{
    public const string BeginMessage = "Performance test begin----------------";
    public const string ResultFormat = "Performance test draw mesh time(MS): {0}, draw times: {1}, score: {2}";
    public const int DrawsPerBatch = 100;
    public const int MaxBatches = 1000;
    public const long FrameBudgetMs = 16;
    public const int FramesMeasured = 11;

    /// <summary>Where the draws go: far outside every view, so they cost the device but show nothing.</summary>
    public static readonly Vector3 DrawPosition = new(0f, 0f, -10000f);

    public Mesh? mesh;
    public Material? mat;
    public UiText? testScore;
    public float TestScore;
    public int TotalDrawTimes;
    public long TotalDrawMilliseconds;
    public int State;
    public int FrameCount;

    /// <summary>Started and stopped around each batch and never reset, so each batch adds the running total.</summary>
    private readonly Stopwatch _watch = new();

    /// <summary>Milliseconds the stopwatch reports; a test swaps in its own clock.</summary>
    internal Func<Stopwatch, long> ElapsedMs { get; set; } = static w => w.ElapsedMilliseconds;

    public void OnPostRender(IImmediateDraw draw)
    {
        switch (State)
        {
            case 0:
                Host.Log.Info(BeginMessage);
                State = 1;
                break;
            case 1:
                Measure(draw);
                break;
        }
    }

    private void Measure(IImmediateDraw draw)
    {
        if (mesh == null || mat == null) return;
        draw.SetPass(mat);
        var world = Matrix4x4.CreateTranslation(DrawPosition);
        long sum = 0;
        var batches = 0;
        while (batches < MaxBatches)
        {
            _watch.Start();
            for (var i = 0; i < DrawsPerBatch; i++) draw.DrawMesh(mesh, world);
            _watch.Stop();
            batches++;
            sum += ElapsedMs(_watch);
            if (sum > FrameBudgetMs) break;
        }
        TotalDrawTimes += DrawsPerBatch * batches;
        TotalDrawMilliseconds += sum;
        FrameCount++;
        // A device fast enough to finish a frame's draws inside a millisecond scores per millisecond of one.
        TestScore = (float)TotalDrawTimes / Math.Max(1L, TotalDrawMilliseconds);
        if (FrameCount < FramesMeasured) return;
        Host.Log.Info(string.Format(CultureInfo.InvariantCulture, ResultFormat, TotalDrawMilliseconds / 10, TotalDrawTimes / 10, TestScore));
        if (testScore != null) testScore.Text = TestScore.ToString("F1", CultureInfo.InvariantCulture);
        State = 2;
    }
}
