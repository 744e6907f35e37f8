namespace Marrowgate.Bench;

internal static class RenderBench
{
    public static void Run() => Console.WriteLine("render: not measured yet");
}
