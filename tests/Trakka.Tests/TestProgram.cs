using Trakka.Tests.Core;

namespace Trakka.Tests;

/// <summary>
/// The test assembly run as a program (<c>dotnet Trakka.Tests.dll COMMAND ...</c>): the child
/// processes some tests start and then kill. The test runner never calls it.
/// </summary>
public static class TestProgram
{
    public static int Main(string[] args) => args switch
    {
        [SaveWriter.Command, var folder] => SaveWriter.Run(folder),
        _ => 2,
    };
}
