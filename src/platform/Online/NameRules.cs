using System.Globalization;
using System.Text;

namespace Countersteer.Online;

/// <summary>
/// What a nickname, room name or template name may be: 1 to 32 UTF-16 units holding at least one visible
/// character, no control, format, line-separator or lone surrogate characters (they hide text or break a row),
/// and no character carrying more than a few combining marks (stacked marks spill over the rows around it).
/// Judged by code points and text elements, so characters beyond U+FFFF are judged as themselves.
/// </summary>
public static class NameRules
{
    public const int MaxLength = 32;

    /// <summary>Combining marks one character may carry; enough for any script and for keycap and variation emoji.</summary>
    public const int MaxMarksPerCharacter = 4;

    public static OnlineError Check(string name)
    {
        if (name.Length == 0) return OnlineError.NameEmpty;
        if (name.Length > MaxLength) return OnlineError.NameTooLong;
        for (int i = 0; i < name.Length; i++)
        {
            if (char.IsHighSurrogate(name[i]) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1])) i++;
            else if (char.IsSurrogate(name[i])) return OnlineError.NameHasInvisibleCharacters;
        }
        foreach (var rune in name.EnumerateRunes())
        {
            switch (Rune.GetUnicodeCategory(rune))
            {
                case UnicodeCategory.Control:
                case UnicodeCategory.Format:
                case UnicodeCategory.LineSeparator:
                case UnicodeCategory.ParagraphSeparator:
                    return OnlineError.NameHasInvisibleCharacters;
            }
        }
        bool visible = false;
        var elements = StringInfo.GetTextElementEnumerator(name);
        while (elements.MoveNext())
        {
            string element = elements.GetTextElement();
            int marks = 0;
            foreach (var rune in element.EnumerateRunes())
            {
                if (IsMark(rune)) marks++;
                else visible |= IsVisible(rune);
            }
            if (marks > MaxMarksPerCharacter) return OnlineError.NameHasTooManyMarks;
        }
        return visible ? OnlineError.None : OnlineError.NameEmpty;
    }

    private static bool IsMark(Rune rune) => Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark
        or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    /// <summary>Whether the character draws something: not a space, not unassigned, not one of the letters that draw as blank.</summary>
    private static bool IsVisible(Rune rune)
    {
        if (Rune.IsWhiteSpace(rune)) return false;
        if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.SpaceSeparator or UnicodeCategory.OtherNotAssigned
            or UnicodeCategory.PrivateUse or UnicodeCategory.Surrogate)
            return false;
        return rune.Value switch
        {
            // Hangul fillers, the blank Braille pattern and the null notehead are letters or symbols that draw nothing.
            0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800 or 0x1D159 => false,
            _ => true,
        };
    }
}
