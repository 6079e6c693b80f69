/*
 * Turns the recorded figures of the window, headless and menu benchmarks into aligned text on the
 * given writer. Numbers pass through one private line writer, which joins its pieces and formats
 * them in the invariant culture, so the text reads the same under any locale. The class keeps no
 * state besides the writer; the order of the report is the order in which the caller calls the
 * methods. Percentiles and budget verdicts come from the recorders and the caller, and only simple
 * rates, totals and unit changes are worked out here.
 */
using System.Globalization;
using SkyCab.Game;
using SkyCab.Game.Autopilot;
using SkyCab.Game.SceneBuilders;

namespace SkyCab.App.Bench;

/// <summary>Prints the play benchmark's figures, one topic a line, in invariant numbers.</summary>
public sealed class BenchReport(TextWriter output)
{
    public const int SlowestShown = 5;

    /// <summary>
    /// The cast in the last piece is needed: without it the conditional would have type string,
    /// which does not convert to the FormattableString that Line takes.
    /// </summary>
    public void Header(PlayBenchSettings s, int width, int height) =>
        Line($"play benchmark: autopilot on {s.region.region} level {s.level} in \"{GamePlaySceneBuilder.SceneName(s.region)}\", {width}x{height}, ",
             $"{s.warmupSeconds:0.#} s warm-up, {s.measureSeconds:0.#} s recorded",
             s.waitForGpu ? (FormattableString)$"; phases wait for the GPU, so frame times run long" : $"");

    /// <summary>The window run's figures; false when no frame was recorded.</summary>
    public bool Window(PlayFigures f, double budgetMs)
    {
        // Leaving here keeps the per-frame divisions below from dividing by zero, and the false
        // result tells the caller there are no figures to judge.
        if (f.frames == 0)
        {
            Line($"window: no frame recorded ({f.stopReason})");
            return false;
        }
        // The floor of 1e-6 keeps the rate finite when the measured time is zero; 600 frames in 10
        // s print as 60 fps.
        Line($"window: {f.frames} frames in {f.measuredSeconds:0.0} s ({f.frames / Math.Max(f.measuredSeconds, 1e-6):0} fps), stopped: {f.stopReason}");
        Line($"  frame time    p50 {f.frameMs.Percentile(0.5),7:0.00} ms   p99 {f.frameMs.Percentile(0.99),7:0.00} ms   max {f.frameMs.Max,7:0.00} ms   ",
             $"over {budgetMs} ms: {f.frameMs.CountAbove(budgetMs)} frames");
        Line($"  where it goes (mean / p99 ms):");
        Phase("physics + input", f.physicsMs);
        Phase("update", f.updateMs);
        Phase("scene render", f.sceneRenderMs);
        Phase("UI render", f.uiRenderMs);
        Phase("end of frame", f.endOfFrameMs);
        Phase("present (swap)", f.presentMs);
        Line($"  map and route (mean / p99 ms, B per frame):");
        Line($"    {"mini-map drawing",-16} {f.miniMapMs.Mean,7:0.00} / {f.miniMapMs.Percentile(0.99),7:0.00}   {PerFrame(f.bytesInMiniMap, f)} B");
        Line($"    {"route upkeep",-16} {f.routeMs.Mean,7:0.00} / {f.routeMs.Percentile(0.99),7:0.00}   {PerFrame(f.bytesInRoute, f)} B   (a route up in {f.framesWithRoute} of {f.frames} frames)");
        // Unlike the lines above, the last figure is a total over the run, so a few bytes are not
        // rounded away by a division.
        Line($"    {"",-16} new route or line picture in {f.framesRedrawn} frames; the other frames allocated {f.bytesInMapSteady} B in all");
        foreach ((float time, long camera, long upkeep, int uploads) in f.steadyAllocations)
            Line($"    {"",-16} at {time:0.00} s: {camera} B drawing the map, {upkeep} B in the upkeep, {uploads} mesh uploads in the frame");
        // Without traffic samples there is nothing to average, so a plain note is printed instead.
        // Percentiles 0.0 and 1.0 serve as the lowest and highest count.
        if (f.trafficMs.Count > 0)
            Line($"  traffic       {f.trafficMs.Mean:0.000} / {f.trafficMs.Percentile(0.99):0.000} ms per frame (mean / p99), {f.carsAlive.Mean:0} cars and {f.walkersAlive.Mean:0} walkers alive ",
                 $"(at least {f.carsAlive.Percentile(0.0):0} and {f.walkersAlive.Percentile(0.0):0}), {PerFrame(f.bytesInTraffic, f)} B per frame; ",
                 $"{f.carsWithBody.Mean:0.0} cars with a body near the taxi ({f.carsWithBody.Percentile(1.0):0} at most)");
        else Line($"  traffic       none in this run");
        Line($"  slowest frames (ms: frame = physics + update + scene + UI + end + swap, draw calls, triangles, at game time):");
        // One index is used in all these recorders, so they must have been filled in step, one
        // entry per frame; otherwise a row would mix values of different frames.
        foreach (int i in f.frameMs.IndicesOfLargest(SlowestShown))
            Line($"    {f.frameMs[i],7:0.00} = {f.physicsMs[i]:0.0} + {f.updateMs[i]:0.0} + {f.sceneRenderMs[i]:0.0} + {f.uiRenderMs[i]:0.0} + ",
                 $"{f.endOfFrameMs[i]:0.0} + {f.presentMs[i]:0.0}, {f.drawCalls[i]:0} calls, {f.triangles[i] / 1000:0}k triangles, {f.meshUploads[i]:0} uploads, t = {f.gameTime[i]:0.00} s");
        Line($"  draw calls    {f.drawCalls.Mean:0.0} per frame (mean), {f.drawCalls.Max:0} at most");
        Line($"  triangles     {f.triangles.Mean / 1000:0}k per frame (mean), {f.triangles.Percentile(0.99) / 1000:0}k at p99, {f.triangles.Max / 1000:0}k at most");
        // Mean times frames gives back the total: a mean of 0.05 over 600 frames prints 30. This
        // holds only with one sample per frame.
        Line($"  mesh uploads  {f.meshUploads.Mean * f.frames:0} while recording, in {f.meshUploads.CountAbove(0)} frames");
        Line($"  allocated     {f.bytesPerFrame:0} B per frame on the main thread, {f.gen0Collections} gen0 collections");
        Line($"    by phase (B per frame): swap + input + physics {PerFrame(f.bytesInPhysics, f)}, update + scene render {PerFrame(f.bytesInUpdateAndScene, f)}, ",
             $"UI render {PerFrame(f.bytesInUi, f)}, end of frame {PerFrame(f.bytesInEndOfFrame, f)}");
        return true;
    }

    /// <summary>
    /// The cast avoids integer division: 500 bytes over 300 frames print as 2, not 1. A small total
    /// can still show as 0, such as 200 bytes over 600 frames.
    /// </summary>
    private static string PerFrame(long bytes, PlayFigures f) => (bytes / (double)f.frames).ToString("0", CultureInfo.InvariantCulture);

    public void Headless(AutopilotResult r, double wallSeconds, double speedUp) =>
        Line($"headless: {r.levelState} after {r.gameSeconds:0.0} s of game time in {wallSeconds:0.00} s wall clock: {speedUp:0.0}x real time");

    public void MenuHeader(MenuBenchSettings s, int width, int height) =>
        Line($"menu benchmark: main menu, mode and level panels and the results screen, {width}x{height}, ",
             $"{s.warmupSeconds:0.#} s warm-up and {s.measureSeconds:0.#} s recorded on each");

    /// <summary>The start-up, each screen's frames and the level load.</summary>
    public void Menus(MenuFigures f, double budgetMs)
    {
        // The part in brackets appears only when the menu answered; it subtracts the fixed boot
        // wait, leaving the time spent beyond it.
        Line($"start-up: first frame {Seconds(f.firstFrameSeconds)} after the process started; the main menu took a click at {Seconds(f.menuAnswersSeconds)}",
             f.menuAnswersSeconds is double answered ? (FormattableString)$" ({answered - FirstSceneLoader.WaitSeconds:0.00} s beyond the boot screen's {FirstSceneLoader.WaitSeconds:0} s wait)" : $"",
             $"; its Play, after the consent question was answered, at {Seconds(f.playAnswersSeconds)}");
        foreach (ScreenFigures s in f.screens)
        {
            // An empty screen gets its own note and the loop goes on, so the other screens and the
            // level load are still reported.
            if (s.frames == 0)
            {
                Line($"  {s.name,-12} no frame recorded");
                continue;
            }
            Line($"  {s.name,-12} {s.frames,6} frames   p50 {s.frameMs.Percentile(0.5),6:0.00} ms   p99 {s.frameMs.Percentile(0.99),6:0.00} ms   ",
                 $"max {s.frameMs.Max,7:0.00} ms   over {budgetMs} ms: {s.frameMs.CountAbove(budgetMs),4}   allocated {s.bytesPerFrame:0} B per frame");
            Line($"  {"",-12} mean / p99 ms: update {s.updateMs.Mean:0.00} / {s.updateMs.Percentile(0.99):0.00}, scene {s.sceneRenderMs.Mean:0.00} / {s.sceneRenderMs.Percentile(0.99):0.00}, ",
                 $"UI {s.uiRenderMs.Mean:0.00} / {s.uiRenderMs.Percentile(0.99):0.00}, swap {s.presentMs.Mean:0.00} / {s.presentMs.Percentile(0.99):0.00}");
        }
        Line($"level load: first frame of the level {Seconds(f.levelLoadSeconds)} after PlayLevel; the taxi at its start after {Seconds(f.taxiPlacedSeconds)}");
    }

    /// <summary>
    /// A null time means the run never got to that moment. The result is already text when Line
    /// receives it, so the invariant culture has to be applied here.
    /// </summary>
    private static string Seconds(double? s) => s is double v ? v.ToString("0.00 's'", CultureInfo.InvariantCulture) : "(not reached)";

    /// <summary>One budget line; returns whether it was met.</summary>
    public bool Budget(string what, bool met, string figure)
    {
        // The verdict is passed in and handed back unchanged. A caller that chains calls with &&
        // would lose the lines after the first failure.
        Line($"  {what}: {(met ? "met" : "NOT met")} ({figure})");
        return met;
    }

    private void Phase(string name, FrameTimeRecorder r) => Line($"    {name,-16} {r.Mean,7:0.00} / {r.Percentile(0.99),7:0.00}");

    /// <summary>
    /// Taking FormattableString delays the formatting until the culture is given, so 16.67 never
    /// becomes 16,67. Pieces joined with + would be a plain string and not compile, hence the
    /// separate arguments.
    /// </summary>
    private void Line(params FormattableString[] parts) =>
        output.WriteLine(string.Concat(parts.Select(p => p.ToString(CultureInfo.InvariantCulture))));
}
