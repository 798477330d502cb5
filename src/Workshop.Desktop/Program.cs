/*
 * Hands the arguments to GameRunner.Run and returns its result as exit code.
 */
namespace Workshop.Desktop;

public static class Program
{
    public static int Main(string[] args) => GameRunner.Run(args);
}
