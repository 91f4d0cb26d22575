using System.Globalization;
using System.Text;

namespace Gapwalker.Server;

/// <summary>
/// The one rule for display names: letters (CJK among them), digits and single spaces between
/// words, 1 to 16 characters after normalisation. A name with a control or invisible character
/// is refused rather than cleaned, so what the player typed is never silently changed into
/// something else.
/// </summary>
public static class PlayerNames
{
    public const int MaxLength = 16;

    public static bool TryNormalise(string? raw, out string name, out string why)
    {
        name = "";
        if (string.IsNullOrWhiteSpace(raw)) { why = "the name is empty"; return false; }
        if (raw.Length > 256) { why = "the name is too long"; return false; }
        foreach (Rune r in raw.EnumerateRunes())
        {
            if (IsHidden(r)) { why = $"the name holds a control or invisible character (U+{r.Value:X4})"; return false; }
        }
        // NFKC folds full-width letters and the ideographic space into their plain forms.
        string folded = raw.Normalize(NormalizationForm.FormKC);
        var sb = new StringBuilder(folded.Length);
        bool space = false;
        foreach (Rune r in folded.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(r)) { space = sb.Length > 0; continue; }
            if (!Rune.IsLetter(r) && !Rune.IsDigit(r) && !IsJoiningMark(r, sb))
            {
                why = $"the name may hold only letters, digits and spaces (not U+{r.Value:X4})";
                return false;
            }
            if (space) sb.Append(' ');
            space = false;
            sb.Append(r.ToString());
        }
        string result = sb.ToString();
        int runes = 0;
        foreach (Rune _ in result.EnumerateRunes()) runes++;
        if (runes == 0) { why = "the name is empty"; return false; }
        if (runes > MaxLength) { why = $"the name is longer than {MaxLength} characters"; return false; }
        name = result;
        why = "";
        return true;
    }

    // Marks that NFKC leaves uncomposed (some scripts need them) may follow a letter.
    private static bool IsJoiningMark(Rune r, StringBuilder before)
    {
        UnicodeCategory c = Rune.GetUnicodeCategory(r);
        return (c == UnicodeCategory.NonSpacingMark || c == UnicodeCategory.SpacingCombiningMark) && before.Length > 0;
    }

    private static bool IsHidden(Rune r)
    {
        UnicodeCategory c = Rune.GetUnicodeCategory(r);
        if (c is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
            or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator) return true;
        // Fillers that count as letters yet draw nothing.
        return r.Value is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800 or 0x180E;
    }
}
