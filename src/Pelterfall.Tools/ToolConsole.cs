using Spectre.Console;

namespace Pelterfall.Tools;

/// <summary>
/// Where a verb writes: machine-readable lines to <see cref="Out"/>, messages and progress to
/// <see cref="Error"/>.
/// </summary>
public sealed class ToolConsole(TextWriter output, TextWriter error)
{
    public TextWriter Out { get; } = output;

    public TextWriter Error { get; } = error;

    /// <summary>
    /// Runs <paramref name="work"/> with a progress display on the error stream: a live bar on a
    /// terminal, one plain line per step otherwise. <paramref name="work"/> calls its argument once
    /// per finished step with a short description of it.
    /// </summary>
    public void WithProgress(string title, int total, Action<Action<string>> work)
    {
        bool terminal = ReferenceEquals(Error, Console.Error) && !Console.IsErrorRedirected;
        if (!terminal)
        {
            int done = 0;
            work(step => Error.WriteLine($"{title}: {++done}/{total} {step}"));
            return;
        }
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(Error) });
        console.Progress().AutoClear(false).Start(context =>
        {
            var task = context.AddTask(title, autoStart: true, maxValue: total);
            work(step =>
            {
                task.Description = $"{title}: {Markup.Escape(step)}";
                task.Increment(1);
            });
        });
    }
}
