namespace Kiln.UI;

/// <summary>
/// The process's UI fonts, found once on first use in the desktop's font folders (see <see cref="FontFinder"/>
/// for the folders and the preference lists): a bold face for most text, a regular one, and a face that covers
/// CJK glyphs for texts like "关卡 {0}". The choice is logged once.
/// </summary>
public static class UiFonts
{
    static readonly object Gate = new();
    static UiFontSet? set;

    static UiFontSet Set
    {
        get
        {
            var s = Volatile.Read(ref set);
            if (s != null) return s;
            lock (Gate)
            {
                if (set == null) Volatile.Write(ref set, UiFontSet.Discover(FontFinder.ForThisMachine()));
                return set!;
            }
        }
    }

    static int warming;

    /// <summary>
    /// Finds and loads the faces on a worker thread now (the font folders, fontconfig and the files take a while),
    /// so the first text drawn finds them ready; a use before that waits for the same work instead of repeating it.
    /// </summary>
    public static void WarmInBackground()
    {
        if (Volatile.Read(ref set) != null || Interlocked.Exchange(ref warming, 1) != 0) return;
        ThreadPool.QueueUserWorkItem(static _ =>
        {
            try { _ = Set; }
            catch (Exception ex) { Log.Exception("Loading the UI fonts", ex); }
        });
    }

    public static UiFont Bold => Set.Bold;
    public static UiFont Regular => Set.Regular;
    /// <summary>The face used for code points the main faces lack; null when none is installed.</summary>
    public static UiFont? Cjk => Set.Cjk;

    /// <summary>The face that will draw <paramref name="codepoint"/>, trying the given face first.</summary>
    public static UiFont Resolve(UiFont preferred, int codepoint)
    {
        if (codepoint <= ' ' || preferred.Covers(codepoint)) return preferred;
        var fallback = Cjk;
        if (fallback != null && fallback != preferred && fallback.Covers(codepoint)) return fallback;
        return preferred;
    }
}
