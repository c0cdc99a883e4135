using System.Globalization;

namespace Countersteer.Online;

/// <summary>
/// What a nickname, room name or template name may be: 1 to 32 UTF-16 units, not blank, and no control,
/// format, separator-line or lone surrogate characters (they hide text or break a row).
/// </summary>
public static class NameRules
{
    public const int MaxLength = 32;

    public static OnlineError Check(string name)
    {
        if (name.Length == 0 || string.IsNullOrWhiteSpace(name)) return OnlineError.NameEmpty;
        if (name.Length > MaxLength) return OnlineError.NameTooLong;
        foreach (char c in name)
        {
            switch (char.GetUnicodeCategory(c))
            {
                case UnicodeCategory.Control:
                case UnicodeCategory.Format:
                case UnicodeCategory.LineSeparator:
                case UnicodeCategory.ParagraphSeparator:
                    return OnlineError.NameHasInvisibleCharacters;
            }
        }
        for (int i = 0; i < name.Length; i++)
        {
            if (char.IsHighSurrogate(name[i]) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1])) i++;
            else if (char.IsSurrogate(name[i])) return OnlineError.NameHasInvisibleCharacters;
        }
        return OnlineError.None;
    }
}
