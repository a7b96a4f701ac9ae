namespace Pelterfall.Tools.Tests;

/// <summary>Runs the tools' command line in-process with captured streams.</summary>
internal static class ToolRun
{
    public static (int Code, string Output, string Error) Run(string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = ToolsCommandLine.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
