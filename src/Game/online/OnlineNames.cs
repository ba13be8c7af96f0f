using System.Globalization;
using System.Text;

namespace Dashling.Game;

/// <summary>
/// The names a player types (player and room): stored as text without spaces, without control characters, cut to
/// what the score lists show. The player's name is also the name posted to the top lists.
/// </summary>
public static class OnlineNames
{
    /// <summary>Longest name kept, in UTF-16 units (a character is never split): what the score server stores.</summary>
    public const int MaxLength = ScoreClient.MaxNameLength;

    /// <summary>
    /// <paramref name="text"/> as a name: spaces and control characters dropped, the list separator ";" as ",",
    /// cut to <see cref="MaxLength"/> at a character boundary; "" when nothing is left.
    /// </summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var kept = new StringBuilder(Math.Min(text.Length, 64));
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(rune) || Rune.IsControl(rune) || rune == Rune.ReplacementChar) continue;
            var cat = Rune.GetUnicodeCategory(rune);
            // format marks (direction overrides, zero-width joiners at the edges) and unpaired surrogates are dropped
            if (cat is UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned) continue;
            if (rune.Value == ';') { kept.Append(','); continue; }
            kept.Append(rune.ToString());
        }
        var s = kept.ToString();
        if (s.Length <= MaxLength) return s;
        // whole characters (with their marks) that fit
        var e = StringInfo.GetTextElementEnumerator(s);
        int end = 0;
        while (e.MoveNext())
        {
            int next = e.ElementIndex + ((string)e.Current).Length;
            if (next > MaxLength) break;
            end = next;
        }
        return s[..end];
    }

    /// <summary>Whether <paramref name="name"/> is the no-name placeholder of some language.</summary>
    public static bool IsPlaceholder(string name) => name == "Null" || AllLanguages.topNoName.Contains(name);

    /// <summary>The name the lists show for the player: the chosen one, or the no-name text of the current language.</summary>
    public static string Shown() => IsPlaceholder(Modules.fbName) ? AllLanguages.Text(AllLanguages.topNoName) : Modules.fbName;

    /// <summary>Makes <paramref name="name"/> (already clean, not empty) the player's name, in the box and in the lists, stored at once.</summary>
    public static void SetPlayer(string name)
    {
        Modules.namePlayOnline = name;
        Modules.fbName = name;
        Modules.SaveNetworkNamePlay();
    }
}
