/*
 * Checks XdgLinkOpener, which passes a web address to an external program. Open returns false and
 * logs a line when the address is refused or the program cannot be started. The tests swap the
 * real program for a path that does not exist or for a small script that records what it was
 * given.
 */
using Quillby.Platform.Links;
using Quillby.Platform.Tests.Storage;

namespace Quillby.Platform.Tests.Links;

[Collection("Runtime")]
public sealed class LinkOpenerTests
{
    [Fact]
    public void A_missing_opener_is_a_log_line_not_a_crash()
    {
        var opener = new XdgLinkOpener("/nonexistent/xdg-open-" + Guid.NewGuid().ToString("N"));
        using (Log.Capture(out var lines))
        {
            Assert.False(opener.Open("https://store.invalid/app?id=quillby"));
            Assert.Contains(lines, l => l.Contains("could not be run"));
        }
    }

    [Fact]
    public void The_address_reaches_the_opener_as_one_argument_and_no_shell_sees_it()
    {
        using var dir = new TempFolder();
        var record = Path.Combine(dir.Path, "args.txt");
        var marker = Path.Combine(dir.Path, "pwned");
        var fake = Path.Combine(dir.Path, "fake-open");
        // The script writes its argument count and its first argument on separate lines, which the
        // test reads back.
        File.WriteAllText(fake, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}'\n");
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // A shell would split this at the ampersand and the semicolon and run touch, creating the
        // marker file.
        var url = $"https://store.invalid/app?id=quillby&x=1;touch {marker}";

        var opener = new XdgLinkOpener(fake);
        Assert.True(opener.Open(url));
        // Open does not wait for the program, so the record may be incomplete until the process
        // has ended.
        Assert.True(opener.LastProcess!.WaitForExit(10_000));
        var lines = File.ReadAllLines(record);
        Assert.Equal("1", lines[0]);
        Assert.Equal(url, lines[1]);
        Assert.False(File.Exists(marker));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not a url")]
    [InlineData("")]
    [InlineData("https://store.invalid/\nsecond-line")]
    public void Only_web_addresses_are_opened(string url)
    {
        // This path cannot run either, so the log text is what shows that the address was turned
        // down before any start was tried.
        var opener = new XdgLinkOpener("/nonexistent/never-run");
        using (Log.Capture(out var lines))
        {
            Assert.False(opener.Open(url));
            Assert.Contains(lines, l => l.Contains("not an http(s) address"));
        }
    }
}
