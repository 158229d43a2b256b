using System.CommandLine;
using System.CommandLine.Invocation;

namespace Flipora;

/// <summary>Answers <c>--version</c> with the commit and its date beside the version, instead of the bare assembly version.</summary>
internal sealed class VersionAction : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        Console.Out.WriteLine(BuildInfo.VersionLine);
        return 0;
    }
}
