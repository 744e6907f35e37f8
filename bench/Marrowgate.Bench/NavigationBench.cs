namespace Marrowgate.Bench;

internal static class NavigationBench
{
    public static void Run() => Console.WriteLine("navigation: not measured yet");
}
