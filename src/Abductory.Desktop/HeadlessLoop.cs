using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Platform;

namespace Abductory.Desktop;

/// <summary>No window, no sound: fixed 1/60 s frames as fast as the machine goes.</summary>
public static class HeadlessLoop
{
    public static int Run(HostSession session)
    {
        var frames = session.Options.Frames;
        var stats = new FrameStats(frames);
        // No one sees a pause here: the collector picks its own moments instead of one forced per level.
        SceneManager.CollectsBetweenScenes = false;
        while ((frames == 0 || stats.Frames < frames) && !Application.isQuitRequested)
        {
            stats.BeginUpdate();
            Runtime.Step(HeadlessHost.FrameDelta);
            stats.EndUpdate();
            stats.EndFrame();
        }
        session.Finish(stats, withDraw: false);
        return 0;
    }
}
