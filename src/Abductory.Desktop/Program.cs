namespace Abductory.Desktop;

/// <summary>Entry point of the desktop program; the Raylib host is started from here.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        _ = args;
        return 0;
    }
}
