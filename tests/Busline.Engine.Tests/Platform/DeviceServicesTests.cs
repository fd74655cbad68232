/*
 * Checks how a runtime's device services treat links, the network probe, quitting and the mobile
 * flag. Each runtime comes from Make, which plugs in an opener that records links or fails on
 * demand. The link tests then compare the return value, the opener's record and the runtime's log,
 * so a refusal, a success and a failure can be told apart. The desktop opener is checked through
 * the start info it builds, so no process is started.
 */
namespace Busline.Engine.Tests.Platform;

public class DeviceServicesTests
{
    private sealed class FakeOpener : ILinkOpener
    {
        public readonly List<Uri> Opened = new();
        public bool Fail;
        /// <summary>
        /// Throws before recording, so a failed open leaves Opened empty. The exception's message
        /// is the text the log line is expected to end with.
        /// </summary>
        public void Open(Uri link)
        {
            if (Fail) throw new System.ComponentModel.Win32Exception(2, "no opener installed");
            Opened.Add(link);
        }
    }

    private static (Runtime rt, FakeOpener opener) Make(Func<bool>? probe = null)
    {
        var opener = new FakeOpener();
        var rt = new Runtime(new RuntimeOptions { LinkOpener = opener, NetworkProbe = probe });
        return (rt, opener);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("; rm -rf ~")]
    [InlineData("$(reboot)")]
    [InlineData("`id` && echo http://example.com")]
    [InlineData("../store/page")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("http://")]
    [InlineData("https:relative")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_an_http_or_https_address_is_refused_with_a_log_line(string? link)
    {
        var (rt, opener) = Make();
        Assert.False(rt.Device.OpenLink(link));
        Assert.Empty(opener.Opened);
        Assert.Empty(rt.Device.OpenedLinks);
        Assert.StartsWith("refused to open a link that is not an http or https address: ", Assert.Single(rt.Log.Lines));
    }

    /// <summary>
    /// The second value is the link after Uri has normalised it: scheme and host in lower case, a
    /// slash after a bare host, and space, double quote and backtick percent-encoded. The single
    /// quote, $ and parentheses stay as they are.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/developer?id=Busline+Team", "https://example.com/developer?id=Busline+Team")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.com/app", "https://example.com/app")]
    [InlineData("https://example.com/a b\"'$(x)`y`", "https://example.com/a%20b%22'$(x)%60y%60")]
    public void An_http_or_https_address_goes_to_the_opener_as_one_escaped_link(string link, string handed)
    {
        var (rt, opener) = Make();
        Assert.True(rt.Device.OpenLink(link));
        Assert.Equal(handed, Assert.Single(opener.Opened).AbsoluteUri);
        Assert.Equal(handed, Assert.Single(rt.Device.OpenedLinks));
        Assert.Empty(rt.Log.Lines);
    }

    [Fact]
    public void The_desktop_opener_is_started_without_a_shell_with_the_link_as_its_only_argument()
    {
        // Escaping turns the spaces into %20 but leaves the semicolon, which is legal in a URI.
        // That is why the start info must also avoid a shell.
        var psi = SystemLinkOpener.StartInfo(new Uri("https://example.com/a b;rm -rf ~"));
        Assert.False(psi.UseShellExecute);
        Assert.DoesNotContain(Path.GetFileName(psi.FileName), new[] { "sh", "bash", "cmd", "cmd.exe", "powershell" });
        Assert.Equal("https://example.com/a%20b;rm%20-rf%20~", Assert.Single(psi.ArgumentList));
        // Process.Start refuses a start info that fills both Arguments and ArgumentList.
        Assert.Equal("", psi.Arguments);
    }

    [Fact]
    public void An_opener_that_fails_is_reported_not_thrown()
    {
        var (rt, opener) = Make();
        opener.Fail = true;
        Assert.False(rt.Device.OpenLink("https://example.com"));
        Assert.Equal("could not open https://example.com/: no opener installed", Assert.Single(rt.Log.Lines));
    }

    [Fact]
    public void The_network_check_is_asked_at_most_once_a_while_and_the_override_wins()
    {
        int asked = 0;
        var (rt, _) = Make(() => { asked++; return true; });
        // A hundred reads in quick succession share one probe call, so the answer must be
        // remembered between reads.
        for (int i = 0; i < 100; i++) Assert.True(rt.Device.NetworkAvailable);
        Assert.Equal(1, asked);
        rt.Device.NetworkOverride = false;
        Assert.False(rt.Device.NetworkAvailable);
        // Null removes the override, and the probe's answer counts again.
        rt.Device.NetworkOverride = null;
        Assert.True(rt.Device.NetworkAvailable);

        // A probe that throws counts as no network; the exception must not reach the reader of the
        // property.
        var (failing, _) = Make(() => throw new InvalidOperationException("no interfaces"));
        Assert.False(failing.Device.NetworkAvailable);
    }

    [Fact]
    public void Quit_and_the_mobile_flag_are_plain_switches()
    {
        var (rt, _) = Make();
        Assert.False(rt.QuitRequested);
        rt.Device.Quit();
        Assert.True(rt.QuitRequested);
        Assert.False(rt.Device.IsMobilePlatform);
        rt.Device.IsMobilePlatform = true;
        // Set through Device and read through Input, so both must see the same flag.
        Assert.True(rt.Input.Mobile);
    }
}
