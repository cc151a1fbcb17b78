using System.Runtime.InteropServices;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// The desktop's own sans-serif faces, found the way the desktop finds them: fontconfig's best match for
/// "sans-serif" (regular and bold) on Linux and the BSDs, the system's Fonts folder on Windows. Null when none
/// is found, and the text is drawn with the built-in font instead.
/// </summary>
internal static partial class SystemFonts
{
    private const string FontConfig = "libfontconfig.so.1";

    public const string RegularPattern = "sans-serif:weight=regular";
    public const string BoldPattern = "sans-serif:weight=bold";

    /// <summary>The regular and the bold face's files; either may be null.</summary>
    public static (string? Regular, string? Bold) Sans()
    {
        if (OperatingSystem.IsWindows())
        {
            string folder = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            return (Existing(Path.Combine(folder, "segoeui.ttf")), Existing(Path.Combine(folder, "segoeuib.ttf")));
        }
        try
        {
            string?[] files = MatchFiles(RegularPattern, BoldPattern);
            return (Loadable(files[0]), Loadable(files[1]));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No fontconfig on this desktop.
            return (null, null);
        }
    }

    private static string? Existing(string file) => File.Exists(file) ? file : null;

    private static string? Loadable(string? file)
    {
        if (file == null || !File.Exists(file))
        {
            return null;
        }
        string ext = Path.GetExtension(file).ToLowerInvariant();
        return ext is ".ttf" or ".otf" or ".ttc" ? file : null;
    }

    /// <summary>fontconfig's matches for the patterns, from one load of its configuration.</summary>
    private static string?[] MatchFiles(params string[] patterns)
    {
        var files = new string?[patterns.Length];
        IntPtr config = FcInitLoadConfigAndFonts();
        if (config == IntPtr.Zero)
        {
            return files;
        }
        try
        {
            for (int i = 0; i < patterns.Length; i++)
            {
                files[i] = MatchFile(config, patterns[i]);
            }
        }
        finally
        {
            FcConfigDestroy(config);
        }
        return files;
    }

    private static string? MatchFile(IntPtr config, string pattern)
    {
        IntPtr wanted = FcNameParse(pattern);
        if (wanted == IntPtr.Zero)
        {
            return null;
        }
        try
        {
            // 0 is the pattern kind of match; without its substitutions "sans-serif" names no family.
            if (FcConfigSubstitute(config, wanted, 0) == 0)
            {
                return null;
            }
            FcDefaultSubstitute(wanted);
            IntPtr found = FcFontMatch(config, wanted, out int _);
            if (found == IntPtr.Zero)
            {
                return null;
            }
            try
            {
                return FcPatternGetString(found, "file", 0, out IntPtr file) == 0 && file != IntPtr.Zero
                    ? Marshal.PtrToStringUTF8(file)
                    : null;
            }
            finally
            {
                FcPatternDestroy(found);
            }
        }
        finally
        {
            FcPatternDestroy(wanted);
        }
    }

    [LibraryImport(FontConfig)]
    private static partial IntPtr FcInitLoadConfigAndFonts();

    [LibraryImport(FontConfig, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr FcNameParse(string name);

    [LibraryImport(FontConfig)]
    private static partial int FcConfigSubstitute(IntPtr config, IntPtr pattern, int kind);

    [LibraryImport(FontConfig)]
    private static partial void FcDefaultSubstitute(IntPtr pattern);

    [LibraryImport(FontConfig)]
    private static partial IntPtr FcFontMatch(IntPtr config, IntPtr pattern, out int result);

    [LibraryImport(FontConfig, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetString(IntPtr pattern, string name, int n, out IntPtr value);

    [LibraryImport(FontConfig)]
    private static partial void FcPatternDestroy(IntPtr pattern);

    [LibraryImport(FontConfig)]
    private static partial void FcConfigDestroy(IntPtr config);
}
