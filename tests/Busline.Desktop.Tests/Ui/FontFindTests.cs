using Busline.Desktop.Ui;

namespace Busline.Desktop.Tests.Ui;

public class FontFindTests
{
    private const string Debian = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string DebianBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    [Theory]
    [InlineData("debian,debian-bold", null, null, "debian", "debian-bold")]
    [InlineData("debian", "/x/Noto.ttf", "/x/NotoBold.ttf", "debian", null)]
    [InlineData("/x/Noto.ttf,/x/NotoBold.ttf", "/x/Noto.ttf", "/x/NotoBold.ttf", "/x/Noto.ttf", "/x/NotoBold.ttf")]
    [InlineData("/x/Free.otf", "/x/Free.otf", "/x/Free.otf", "/x/Free.otf", null)]
    [InlineData("/x/fixed.pcf.gz", "/x/fixed.pcf.gz", null, null, null)]
    [InlineData("", "/x/Gone.ttf", null, null, null)]
    [InlineData("", null, null, null, null)]
    public void DejaVu_at_Debian_s_path_else_what_fontconfig_names_and_only_files_raylib_can_read(
        string present, string? sans, string? bold, string? regular, string? boldFound)
    {
        var files = present.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(f => f switch { "debian" => Debian, "debian-bold" => DebianBold, _ => f }).ToHashSet();
        var found = FontSet.Find(files.Contains, pattern => pattern.Contains("bold", StringComparison.Ordinal) ? bold : sans);
        string? Short(string? p) => p switch { Debian => "debian", DebianBold => "debian-bold", _ => p };
        Assert.Equal((regular, boldFound), (Short(found.Regular), Short(found.Bold)));
    }
}

public class FontConfigTests
{
    // A stand-in for fc-match: the shell prints a path and then either ends or hangs. The hung one must not be
    // waited for (it would hold the start-up for as long as it hangs), even though it printed a path first.
    [Theory]
    [InlineData("sh", "echo /x/Sans.ttf", "/x/Sans.ttf")]
    [InlineData("sh", "echo /x/Sans.ttf; exec sleep 60", null)]
    [InlineData("sh", "echo /x/Sans.ttf; exit 1", null)]
    [InlineData("sh", "true", null)]
    [InlineData("busline-no-such-program", "", null)]
    public void Only_a_prompt_successful_answer_counts(string program, string script, string? expected) =>
        Assert.Equal(expected, FontConfig.Answer(program, ["-c", script], FontConfig.Limit));
}
