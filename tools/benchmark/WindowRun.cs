using System.Diagnostics;
using Statuefall.Desktop;
using Statuefall.Platform;

namespace Statuefall.Benchmark;

/// <summary>
/// Frames of a full-army battle in a real window, each timed whole (the engine's frame, then drawing it and
/// showing it), beside a plain loop that only replays the library calls the same frame made (what was on screen
/// after culling): the ratio tells what the game's own work adds to the drawing it cannot avoid.
/// </summary>
internal sealed class WindowRun
{
    public int Frames;
    public double GameSeconds;
    public double ReplaySeconds;
    public long Commands;
    public long Culled;
    public long Triangles;
    public long Texts;

    public static WindowRun? Run(Options options)
    {
        using var window = DrawingWindow.Open();
        if (window == null) return null;
        using var host = new HeadlessHost(new HostOptions { Seed = options.Seed });
        Screen.Set(window.Width, window.Height, 96f);
        GameBoot.Register(host.Engine);
        var game = FullArmyMatch.Start(host, options.Level);
        if (game == null) return null;

        var run = new WindowRun();
        var recording = new DrawRecording();
        var watch = new Stopwatch();
        // The camera follows the fighting, as a player would watch it.
        for (int i = 0; i < options.WindowFrames + 120 && game.winningTeam == null; i++)
        {
            bool measured = i >= 120;
            FullArmyMatch.KeepRich(game, options.Gold);
            if (game.friendlyTeam != null) game.SetCameraPosition(game.friendlyTeam.averageMilitaryPositionX, 0.05f);

            watch.Restart();
            host.Step(1);
            window.BeginFrame();
            window.Draw(host.Engine);
            DrawingWindow.EndFrame();
            double frame = watch.Elapsed.TotalSeconds;
            if (!measured) continue;

            // The same frame once more, written down (unmeasured), then replayed on its own.
            recording.Clear();
            window.Drawer.Recording = recording;
            window.BeginFrame();
            window.Draw(host.Engine);
            DrawingWindow.EndFrame();
            window.Drawer.Recording = null;

            watch.Restart();
            window.BeginFrame();
            recording.Replay(window.Font);
            DrawingWindow.EndFrame();
            double replay = watch.Elapsed.TotalSeconds;

            run.Frames++;
            run.GameSeconds += frame;
            run.ReplaySeconds += replay;
            run.Commands += window.Drawer.Commands;
            run.Culled += window.Drawer.Culled;
            run.Triangles += recording.Triangles;
            run.Texts += recording.Texts;
        }
        return run;
    }

    public string Describe()
    {
        if (Frames == 0) return "window: no frame measured";
        double game = GameSeconds * 1e3 / Frames, replay = ReplaySeconds * 1e3 / Frames;
        return Program.F($"window: {Frames} frames, {game:0.00} ms a frame (engine frame, drawing and showing it) beside {replay:0.00} ms for the plain replay of its library calls: ratio {game / replay:0.00}; per frame {Commands / Frames} drawing commands, {Culled / Frames} left out as off screen, {Triangles / Frames} triangles and {Texts / Frames} texts drawn");
    }
}
