/*
 * Turns tagged text into styled runs in one left-to-right scan. Parse collects characters in a
 * buffer, and TryApply flushes that buffer before each style change, so a run carries the style
 * that applied while it was read. Colours nest on a stack and bold is a counter, so the two may
 * overlap in any order.
 */
using System.Text;
using Islefall.Platform.Rendering;

namespace Islefall.Platform.UI;

/// <summary>
/// Splits text with <c>&lt;color=…&gt;…&lt;/color&gt;</c> and <c>&lt;b&gt;…&lt;/b&gt;</c> tags into runs. A tag it does not
/// know, or a closing tag with nothing open, stays as literal text.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string text, Color baseColor, bool baseBold = false)
    {
        var runs = new List<TextRun>();
        var colors = new Stack<Color>();
        var bold = 0;
        var sb = new StringBuilder();
        Color Current() => colors.Count > 0 ? colors.Peek() : baseColor;
        void Flush()
        {
            // Adjacent tags with no text between them produce no empty run.
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), Current(), baseBold || bold > 0));
            sb.Clear();
        }
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var end = text.IndexOf('>', i + 1);
                if (end > i)
                {
                    var tag = text.Substring(i + 1, end - i - 1);
                    if (TryApply(tag, colors, ref bold, Flush)) { i = end + 1; continue; }
                }
            }
            // Only the bracket itself becomes literal; scanning goes on right behind it, so a
            // valid tag further along is still recognised.
            sb.Append(text[i]);
            i++;
        }
        // Tags left open simply apply up to the end of the text.
        Flush();
        return runs;
    }

    /// <summary>The text without its tags.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text, Color.White)) sb.Append(r.Text);
        return sb.ToString();
    }

    private static bool TryApply(string tag, Stack<Color> colors, ref int bold, Action flush)
    {
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag[6..].Trim('"', '\'');
            // Fails before anything is flushed or pushed, so an unreadable colour leaves the state
            // untouched and the tag visible.
            if (!Color.TryParse(value, out var c)) return false;
            flush();
            colors.Push(c);
            return true;
        }
        switch (tag.ToLowerInvariant())
        {
            case "/color" when colors.Count > 0:
                flush();
                colors.Pop();
                return true;
            case "b":
                flush();
                // Two opening tags need two closing ones before the text returns to the base
                // weight.
                bold++;
                return true;
            case "/b" when bold > 0:
                flush();
                bold--;
                return true;
            default:
                return false;
        }
    }
}
