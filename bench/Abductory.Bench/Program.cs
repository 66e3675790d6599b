namespace Abductory.Bench;

/// <summary>Entry point of the benchmarks that run on the headless host.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        _ = args;
        return 0;
    }
}
