/*
 * Checks which addresses ExternalLinks.Open hands on and how they reach the program that opens
 * them. Most tests put a recording delegate into the static Opener, so nothing is launched. The
 * desktop tests set it to null, which makes Open start DesktopOpenerProgram instead. Dispose
 * resets both values after each test.
 */
using Lanqi.Engine.Platform;
using Lanqi.Engine.Tests.Support;

namespace Lanqi.Engine.Tests.Platform;

public sealed class ExternalLinksTests : IDisposable
{
    private readonly List<string> _opened = new();

    public ExternalLinksTests() => ExternalLinks.Opener = _opened.Add;

    public void Dispose()
    {
        ExternalLinks.Opener = null;
        ExternalLinks.DesktopOpenerProgram = "xdg-open";
    }

    /// <summary>
    /// Besides foreign schemes, the cases cover a bare file path, a web scheme without a host, and
    /// empty and null input. Each must give false, reach no opener and leave a log entry.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("ftp://example.com/app.apk")]
    [InlineData("intent://scan/#Intent;scheme=zxing;end")]
    [InlineData("/usr/bin/gnome-calculator")]
    [InlineData("https://")]
    [InlineData("")]
    [InlineData(null)]
    public void Addresses_other_than_web_and_store_links_are_refused_and_logged(string? url)
    {
        using var log = new CapturedLog();
        Assert.False(ExternalLinks.Open(url));
        Assert.Empty(_opened);
        Assert.True(log.Contains("refused"));
    }

    [Theory]
    [InlineData("https://example.com/download")]
    [InlineData("http://t.cn/abc")]
    [InlineData("itms-apps://itunes.apple.com/app/id123456")]
    [InlineData("market://details?id=com.lanqi.app")]
    public void Web_and_store_links_are_handed_to_the_opener(string url)
    {
        Assert.True(ExternalLinks.Open(url));
        // The opener gets the address in the normalised form of Uri, not the text as typed.
        Assert.Equal(new Uri(url).AbsoluteUri, Assert.Single(_opened));
    }

    [Fact]
    public void On_the_desktop_the_address_reaches_the_opener_program_as_one_argument_without_a_shell()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        var record = dir.File("args.txt");
        var marker = dir.File("pwned");
        var fake = dir.File("fake-xdg-open");
        // The script writes the number of arguments it got and then the first one, each on its own
        // line.
        File.WriteAllText(fake, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}'\n");
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        ExternalLinks.Opener = null;
        ExternalLinks.DesktopOpenerProgram = fake;
        // If a shell ever parsed this address, "$(touch …)" or the part after ";" would create the
        // marker file, and "&" would split the command.
        var url = $"https://example.com/a?b=1&c=$(touch {marker});touch%20{marker}";

        Assert.True(ExternalLinks.Open(url));

        // The opener runs as a separate process and may still be writing when Open returns.
        // Waiting for both lines keeps the test from reading a half-written file.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(record) && File.ReadAllLines(record).Length == 2, 5000));
        var lines = File.ReadAllLines(record);
        Assert.Equal("1", lines[0]);
        // Uri escapes the raw space after "touch" as %20, so the expected text is the normalised
        // address, not the string built above.
        Assert.Equal(new Uri(url).AbsoluteUri, lines[1]);
        Assert.False(File.Exists(marker));
    }

    [Fact]
    public void Store_links_are_not_opened_on_the_desktop_and_a_missing_opener_is_a_quiet_failure()
    {
        ExternalLinks.Opener = null;
        // The same kind of link is accepted when an Opener is set; without one, only the desktop
        // program is left and store links give false.
        Assert.False(ExternalLinks.Open("itms-apps://itunes.apple.com/app/id1"));
        ExternalLinks.DesktopOpenerProgram = "/nonexistent/xdg-open";
        Assert.False(ExternalLinks.Open("https://example.com/"));
    }
}
