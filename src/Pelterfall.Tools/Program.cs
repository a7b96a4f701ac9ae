/*
 * Passes the arguments and console streams on and returns the exit code.
 */
using Pelterfall.Tools;

return ToolsCommandLine.Run(args, Console.Out, Console.Error);
