namespace Lanqi.Bench.Frames;

public static class FrameBenchmark
{
    public static int Run(string[] args) => 0;
}
