using System.Runtime.InteropServices;
using System.Text;

namespace PebbleStorm.Desktop.Text;

/// <summary>
/// The system font manager on Linux and the other Unix desktops: fontconfig, asked through the few calls a
/// match needs. The library is loaded by name at run time rather than bound statically, so a system without it
/// is one failed <see cref="TryOpen"/> (the caller then searches the font folders) instead of a crash at the
/// first call. Windows and macOS have no fontconfig; there the known font folders serve.
/// </summary>
internal sealed unsafe class Fontconfig : IDisposable
{
    public const string DefaultLibrary = "libfontconfig.so.1";

    // FcMatchKind and FcResult values, and the FcValue type tag of a string
    const int MatchPattern = 0;
    const int ResultMatch = 0;
    const int TypeString = 3;
    // a regular, upright face of normal width, as fontconfig numbers them
    const int WeightRegular = 80, SlantRoman = 0, WidthNormal = 100;

    /// <summary>A fontconfig value as the library takes it by value: a type tag and an 8-byte union.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct FcValue
    {
        public int Type;
        public IntPtr Union;
    }

    /// <summary>A face the manager chose: its file and the face's index in it (a collection holds several).</summary>
    public readonly record struct Match(string Path, int Index);

    readonly IntPtr m_Library;
    readonly delegate* unmanaged[Cdecl]<IntPtr> m_InitLoadConfigAndFonts;
    IntPtr m_Config;
    readonly delegate* unmanaged[Cdecl]<IntPtr> m_PatternCreate;
    readonly delegate* unmanaged[Cdecl]<IntPtr, void> m_PatternDestroy;
    readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, FcValue, int, int> m_PatternAddWeak;
    readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int, int> m_PatternAddInteger;
    readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, IntPtr, int> m_PatternAddCharSet;
    readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, IntPtr, int> m_PatternAddLangSet;
    readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int, byte**, int> m_PatternGetString;
    readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int, int*, int> m_PatternGetInteger;
    readonly delegate* unmanaged[Cdecl]<IntPtr> m_CharSetCreate;
    readonly delegate* unmanaged[Cdecl]<IntPtr, uint, int> m_CharSetAddChar;
    readonly delegate* unmanaged[Cdecl]<IntPtr, void> m_CharSetDestroy;
    readonly delegate* unmanaged[Cdecl]<IntPtr> m_LangSetCreate;
    readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int> m_LangSetAdd;
    readonly delegate* unmanaged[Cdecl]<IntPtr, void> m_LangSetDestroy;
    readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int> m_ConfigSubstitute;
    readonly delegate* unmanaged[Cdecl]<IntPtr, void> m_DefaultSubstitute;
    readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int*, IntPtr> m_FontMatch;
    readonly delegate* unmanaged[Cdecl]<IntPtr, void> m_ConfigDestroy;
    bool m_Disposed;

    Fontconfig(IntPtr library)
    {
        m_Library = library;
        m_PatternCreate = (delegate* unmanaged[Cdecl]<IntPtr>)Export("FcPatternCreate");
        m_PatternDestroy = (delegate* unmanaged[Cdecl]<IntPtr, void>)Export("FcPatternDestroy");
        m_PatternAddWeak = (delegate* unmanaged[Cdecl]<IntPtr, byte*, FcValue, int, int>)Export("FcPatternAddWeak");
        m_PatternAddInteger = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int, int>)Export("FcPatternAddInteger");
        m_PatternAddCharSet = (delegate* unmanaged[Cdecl]<IntPtr, byte*, IntPtr, int>)Export("FcPatternAddCharSet");
        m_PatternAddLangSet = (delegate* unmanaged[Cdecl]<IntPtr, byte*, IntPtr, int>)Export("FcPatternAddLangSet");
        m_PatternGetString = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int, byte**, int>)Export("FcPatternGetString");
        m_PatternGetInteger = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int, int*, int>)Export("FcPatternGetInteger");
        m_CharSetCreate = (delegate* unmanaged[Cdecl]<IntPtr>)Export("FcCharSetCreate");
        m_CharSetAddChar = (delegate* unmanaged[Cdecl]<IntPtr, uint, int>)Export("FcCharSetAddChar");
        m_CharSetDestroy = (delegate* unmanaged[Cdecl]<IntPtr, void>)Export("FcCharSetDestroy");
        m_LangSetCreate = (delegate* unmanaged[Cdecl]<IntPtr>)Export("FcLangSetCreate");
        m_LangSetAdd = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)Export("FcLangSetAdd");
        m_LangSetDestroy = (delegate* unmanaged[Cdecl]<IntPtr, void>)Export("FcLangSetDestroy");
        m_ConfigSubstitute = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int>)Export("FcConfigSubstitute");
        m_DefaultSubstitute = (delegate* unmanaged[Cdecl]<IntPtr, void>)Export("FcDefaultSubstitute");
        m_FontMatch = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int*, IntPtr>)Export("FcFontMatch");
        m_ConfigDestroy = (delegate* unmanaged[Cdecl]<IntPtr, void>)Export("FcConfigDestroy");
        m_InitLoadConfigAndFonts = (delegate* unmanaged[Cdecl]<IntPtr>)Export("FcInitLoadConfigAndFonts");
        LoadConfiguration();
    }

    void LoadConfiguration()
    {
        m_Config = m_InitLoadConfigAndFonts();
        if (m_Config == IntPtr.Zero) throw new InvalidOperationException("fontconfig could not load its configuration");
    }

    /// <summary>
    /// Lets the configuration and font list go until the next match needs them again. Loaded, they hold some
    /// 5 MiB of the process's memory (the parsed configuration files, every installed face's pattern); after
    /// the game's face is chosen they are needed only for a character that face lacks, which is rare.
    /// </summary>
    public void Unload()
    {
        if (m_Config == IntPtr.Zero) return;
        m_ConfigDestroy(m_Config);
        m_Config = IntPtr.Zero;
    }

    IntPtr Export(string name) => NativeLibrary.GetExport(m_Library, name);

    /// <summary>
    /// The system's fontconfig with its configuration and font list loaded, or null with the reason in
    /// <paramref name="failure"/> (no such library on this system, or one that lacks the calls or its configuration).
    /// Null without a failure on Windows and macOS, which have no fontconfig to ask.
    /// </summary>
    public static Fontconfig? TryOpen(string library, out string? failure)
    {
        failure = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!NativeLibrary.TryLoad(library, out var handle))
        {
            failure = $"\"{library}\" could not be loaded";
            return null;
        }
        try { return new Fontconfig(handle); }
        catch (Exception e) when (e is EntryPointNotFoundException or InvalidOperationException)
        {
            NativeLibrary.Free(handle);
            failure = $"\"{library}\" is not a usable fontconfig ({e.Message})";
            return null;
        }
    }

    /// <summary>
    /// The face fontconfig matches for a regular face that has <paramref name="codepoint"/>, preferring
    /// <paramref name="family"/> and faces made for <paramref name="languages"/> when given. Null when nothing
    /// matches or the match lacks the character (fontconfig always answers with its best face, which may not).
    /// </summary>
    public Match? MatchCharacter(int codepoint, string? family = null, IReadOnlyList<string>? languages = null)
    {
        if (m_Config == IntPtr.Zero)
        {
            try { LoadConfiguration(); }
            catch (InvalidOperationException) { return null; }
        }
        IntPtr pattern = m_PatternCreate();
        IntPtr charSet = IntPtr.Zero, langSet = IntPtr.Zero, font = IntPtr.Zero;
        if (pattern == IntPtr.Zero) return null;
        try
        {
            if (!string.IsNullOrEmpty(family))
            {
                byte[] name = Utf8(family);
                fixed (byte* familyName = name)
                    // weak: the family decides only between faces that are otherwise as good a match
                    m_PatternAddWeak(pattern, Object("family\0"u8), new FcValue { Type = TypeString, Union = (IntPtr)familyName }, 0);
            }
            m_PatternAddInteger(pattern, Object("weight\0"u8), WeightRegular);
            m_PatternAddInteger(pattern, Object("width\0"u8), WidthNormal);
            m_PatternAddInteger(pattern, Object("slant\0"u8), SlantRoman);

            charSet = m_CharSetCreate();
            if (charSet == IntPtr.Zero) return null;
            m_CharSetAddChar(charSet, (uint)codepoint);
            m_PatternAddCharSet(pattern, Object("charset\0"u8), charSet);

            if (languages is { Count: > 0 })
            {
                langSet = m_LangSetCreate();
                if (langSet == IntPtr.Zero) return null;
                foreach (var language in languages)
                {
                    byte[] tag = Utf8(language);
                    fixed (byte* t = tag) m_LangSetAdd(langSet, t);
                }
                m_PatternAddLangSet(pattern, Object("lang\0"u8), langSet);
            }

            m_ConfigSubstitute(m_Config, pattern, MatchPattern);
            m_DefaultSubstitute(pattern);
            int result;
            font = m_FontMatch(m_Config, pattern, &result);
            if (font == IntPtr.Zero || result != ResultMatch) return null;

            byte* file;
            if (m_PatternGetString(font, Object("file\0"u8), 0, &file) != ResultMatch || file == null) return null;
            int index;
            if (m_PatternGetInteger(font, Object("index\0"u8), 0, &index) != ResultMatch) index = 0;
            string? path = Marshal.PtrToStringUTF8((IntPtr)file);
            // the upper bits number a named instance of a variable font, which is drawn as its default
            return string.IsNullOrEmpty(path) ? null : new Match(path, index & 0xFFFF);
        }
        finally
        {
            if (font != IntPtr.Zero) m_PatternDestroy(font);
            // the pattern holds its own copies of the sets
            if (langSet != IntPtr.Zero) m_LangSetDestroy(langSet);
            if (charSet != IntPtr.Zero) m_CharSetDestroy(charSet);
            m_PatternDestroy(pattern);
        }
    }

    static byte* Object(ReadOnlySpan<byte> nullTerminated)
    {
        // the names are literals in the assembly's data, which never moves
        fixed (byte* p = nullTerminated) return p;
    }

    static byte[] Utf8(string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        Unload();
        // the library stays loaded: other parts of the process (the window system) may share it
    }
}
