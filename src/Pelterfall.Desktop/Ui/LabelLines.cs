namespace Pelterfall.Desktop.Ui;

/// <summary>Breaks a label's text into lines that fit a width.</summary>
internal static class LabelLines
{
    /// <summary>Breaks at newlines, then at spaces; a word wider than the line stays whole on its own line.</summary>
    public static void Wrap(string text, float maxWidth, Func<string, float> widthOf, List<string> into)
    {
        // Most labels are one short line: no splitting for them.
        if (!text.Contains('\n') && widthOf(text) <= maxWidth)
        {
            into.Add(text);
            return;
        }
        foreach (var paragraph in text.Split('\n'))
        {
            var words = paragraph.Split(' ');
            var line = words[0];
            for (int i = 1; i < words.Length; i++)
            {
                var longer = line + " " + words[i];
                if (widthOf(longer) <= maxWidth) line = longer;
                else
                {
                    into.Add(line);
                    line = words[i];
                }
            }
            into.Add(line);
        }
    }
}
