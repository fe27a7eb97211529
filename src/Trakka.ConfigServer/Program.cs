/*
 * Passes the arguments to ServerCommand, whose result becomes the exit code.
 */
namespace Trakka.ConfigServer;

internal static class Program
{
    static Task<int> Main(string[] args) => ServerCommand.RunAsync(args, Console.Out, Console.Error);
}
