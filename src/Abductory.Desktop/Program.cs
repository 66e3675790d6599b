namespace Abductory.Desktop;

/// <summary>Entry point: read the flags, start the world, run it headless or in a window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args);
        using var session = HostSession.Start(options);
        return options.Headless ? HeadlessLoop.Run(session) : RaylibHost.Run(session);
    }
}
