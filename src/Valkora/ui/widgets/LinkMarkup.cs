using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Valkora.Engine;

namespace Valkora.UI.Widgets;

/// <summary>
/// The link tags of the link texts (<see cref="HyperlinkText"/>, <see cref="LinkImageText"/>): the rewrite of a tag
/// into its coloured words with the link's record, the hit boxes of the laid-out words, and the tap on them.
/// Character k of the rewritten text owns vertices 4k..4k+3.
/// </summary>
internal static class LinkMarkup
{
    // One per thread: games on other threads (a test run holds several at once) rewrite their texts meanwhile.
    [ThreadStatic] private static StringBuilder? t_textBuilder;

    /// <summary>
    /// Each link tag the pattern finds (group 1 the target, group 2 the words) becomes its words inside a colour tag
    /// of colourOf's colour; links gets one record made by newInfo per tag, in text order.
    /// </summary>
    public static string Rewrite(string text, Regex pattern, Func<Match, string> colourOf, Func<HrefInfo> newInfo, List<HrefInfo> links)
    {
        var builder = t_textBuilder ??= new StringBuilder();
        builder.Clear();
        links.Clear();
        int indexText = 0;
        foreach (Match match in pattern.Matches(text))
        {
            builder.Append(text, indexText, match.Index - indexText);
            builder.Append("<color=").Append(colourOf(match)).Append('>');
            Group group = match.Groups[2];
            HrefInfo info = newInfo();
            info.startIndex = builder.Length * 4;
            info.endIndex = ((builder.Length + group.Length) * 4) - 1;
            info.name = match.Groups[1].Value;
            links.Add(info);
            builder.Append(group.Value).Append("</color>");
            indexText = match.Index + match.Length;
        }

        builder.Append(text, indexText, text.Length - indexText);
        return builder.ToString();
    }

    /// <summary>One box per line of each link's words, grown over their vertices; a vertex left of the box starts a new line.</summary>
    public static void ComputeBoxes(List<HrefInfo> infos, List<UIVertex> vertices)
    {
        int count = vertices.Count;
        foreach (HrefInfo info in infos)
        {
            info.boxes.Clear();
            if (info.startIndex >= count) continue;
            Vector3 pos = vertices[info.startIndex].Position;
            Vector2 min = new(pos.X, pos.Y), max = min;
            for (int i = info.startIndex, m = info.endIndex; i < m; i++)
            {
                if (i >= count) break;
                pos = vertices[i].Position;
                if (pos.X < min.X)
                {
                    info.boxes.Add(Rect.MinMax(min, max));
                    min = max = new Vector2(pos.X, pos.Y);
                }
                else
                {
                    min = Vector2.Min(min, new Vector2(pos.X, pos.Y));
                    max = Vector2.Max(max, new Vector2(pos.X, pos.Y));
                }
            }

            info.boxes.Add(Rect.MinMax(min, max));
        }
    }

    /// <summary>The target of the first link with a box holding the local point, or null.</summary>
    public static string? Hit(List<HrefInfo> infos, Vector2 local)
    {
        foreach (HrefInfo info in infos)
        {
            foreach (Rect box in info.boxes)
            {
                if (box.Contains(local)) return info.name;
            }
        }

        return null;
    }
}
