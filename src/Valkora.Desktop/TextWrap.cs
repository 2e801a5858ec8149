namespace Valkora.Desktop;

/// <summary>Breaks a line of text into lines no wider than a width: at spaces, or inside a word too long for a line.</summary>
internal static class TextWrap
{
    public static List<string> Lines(string text, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        string current = string.Empty;
        foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string joined = current.Length == 0 ? word : current + " " + word;
            if (measure(joined) <= width)
            {
                current = joined;
                continue;
            }

            if (current.Length > 0)
            {
                lines.Add(current);
            }

            current = word;
            // A word (a long path, or text without spaces) wider than the line is cut where it must be.
            while (measure(current) > width && current.Length > 1)
            {
                int fit = 1;
                while (fit < current.Length && measure(current[..(fit + 1)]) <= width)
                {
                    fit++;
                }

                if (char.IsHighSurrogate(current[fit - 1]) && fit < current.Length)
                {
                    fit = fit > 1 ? fit - 1 : fit + 1;
                }

                lines.Add(current[..fit]);
                current = current[fit..];
            }
        }

        if (current.Length > 0)
        {
            lines.Add(current);
        }

        return lines;
    }
}
