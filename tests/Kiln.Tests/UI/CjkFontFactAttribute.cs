using Kiln.UI;

namespace Kiln.Tests.UI;

/// <summary>A fact that is skipped, saying why, when no installed font has CJK glyphs.</summary>
public sealed class CjkFontFactAttribute : FactAttribute
{
    public CjkFontFactAttribute()
    {
        if (UiFonts.Cjk == null && !UiFonts.Bold.Covers(0x5173))
            Skip = "No font with CJK glyphs is installed (fonts-droid-fallback or fonts-noto-cjk)";
    }
}
