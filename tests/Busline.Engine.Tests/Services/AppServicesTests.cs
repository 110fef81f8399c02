/*
 * Checks how AppServices opens links, takes a request to quit and reports changes of focus. Each
 * test works on one app that writes to log, and xUnit makes a new instance of the class per test,
 * so both start without traces of other tests. The link tests set UrlOpener to a delegate that
 * records, refuses or throws, then call OpenUrl. They compare its result with up to three traces:
 * what the opener received, what OpenedUrls holds and what was logged.
 */
namespace Busline.Engine.Tests.Services;

public sealed class AppServicesTests
{
    private readonly DebugLog log = new();
    private readonly AppServices app;

    public AppServicesTests() => app = new AppServices(log, "/tmp/busline-data");

    [Theory]
    [InlineData("https://example.com")]
    [InlineData("http://example.com/timetable?line=42&day=sat#stop-7")]
    [InlineData("HTTPS://EXAMPLE.COM/Path")]
    [InlineData("https://[::1]:8080/")]
    [InlineData("https://bücher.example/übersicht")]
    [InlineData("mailto:support@busline.example")]
    [InlineData("MailTo:support@busline.example?subject=Bug%20report")]
    public void Web_and_mail_links_are_opened(string url)
    {
        var handedOver = new List<string>();
        app.UrlOpener = u =>
        {
            handedOver.Add(u);
            return true;
        };

        Assert.True(app.OpenUrl(url));

        // The link must arrive character for character: an upper-case scheme, a fragment or a
        // non-ASCII host is not rewritten on the way.
        Assert.Equal(new[] { url }, handedOver);
        Assert.Equal(new[] { url }, app.OpenedUrls);
    }

    /// <summary>
    /// The cases cover empty input, other schemes, file paths, links without a scheme, links with
    /// no host or address, and good links spoiled by white space or a control character, even at
    /// the very end.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("file:///etc/passwd")]
    [InlineData("FILE:///C:/Windows/System32/calc.exe")]
    [InlineData("javascript:alert(1)")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("ftp://example.com/")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\Windows\\notepad.exe")]
    [InlineData("\\\\server\\share\\run.exe")]
    [InlineData("timetable.html")]
    [InlineData("www.example.com")]
    [InlineData("https:example.com")]
    [InlineData("http://")]
    [InlineData("mailto:")]
    [InlineData(" https://example.com")]
    [InlineData("https://example.com/ --new-window")]
    [InlineData("https://example.com/\n--flag")]
    [InlineData("https://example.com/\t")]
    [InlineData("https://example.com/\u0000.exe")]
    [InlineData("https://example.com/\u00A0")]
    public void Everything_else_is_refused_with_one_clean_log_line(string? url)
    {
        var openerCalled = false;
        // The assignment has the value true, so this opener notes the call and would also report
        // success.
        app.UrlOpener = _ => openerCalled = true;

        Assert.False(app.OpenUrl(url));

        Assert.False(openerCalled);
        Assert.Empty(app.OpenedUrls);
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("OpenUrl refused: ", line);
        // Some of these links contain line breaks or other control characters. Copied as they are,
        // they could split the log entry or garble it.
        Assert.DoesNotContain(line, char.IsControl);
    }

    [Fact]
    public void Refusal_log_line_is_cut_short_for_huge_input()
    {
        app.OpenUrl("file:///" + new string('x', 100_000));

        Assert.True(Assert.Single(log.Lines).Length < 300);
    }

    /// <summary>
    /// Only subject and body survive, matched without regard to case and kept as written, as in
    /// Subject=A. Fields such as attach, cc and bcc are dropped, and when nothing is left the
    /// question mark goes too. A value may itself contain an equals sign, so body=a=b stays whole.
    /// </summary>
    [Theory]
    [InlineData("mailto:help@busline.example?attach=/etc/passwd", "mailto:help@busline.example")]
    [InlineData("mailto:help@busline.example?subject=Bus&ATTACH=~/.ssh/id_rsa&body=Hi%20there", "mailto:help@busline.example?subject=Bus&body=Hi%20there")]
    [InlineData("mailto:help@busline.example?%61ttach=/etc/shadow&cc=x@y.z&bcc=q@r.s&Subject=A", "mailto:help@busline.example?Subject=A")]
    [InlineData("mailto:help@busline.example?body=a=b", "mailto:help@busline.example?body=a=b")]
    public void A_mail_link_keeps_only_its_address_subject_and_body(string url, string opened)
    {
        var handedOver = new List<string>();
        app.UrlOpener = u =>
        {
            handedOver.Add(u);
            return true;
        };

        Assert.True(app.OpenUrl(url));

        Assert.Equal(opened, Assert.Single(handedOver));
        // The record holds the reduced link that was handed over, not the one that was passed in.
        Assert.Equal(opened, Assert.Single(app.OpenedUrls));
    }

    /// <summary>
    /// With UrlOpener left unset, OpenUrl still reports success, so callers behave the same where
    /// nothing can open a link.
    /// </summary>
    [Fact]
    public void Without_an_opener_links_are_logged_and_recorded()
    {
        Assert.True(app.OpenUrl("https://example.com/a"));
        Assert.True(app.OpenUrl("mailto:a@example.com"));

        Assert.Equal(new[] { "https://example.com/a", "mailto:a@example.com" }, app.OpenedUrls);
        Assert.Equal(new[] { "OpenUrl: https://example.com/a", "OpenUrl: mailto:a@example.com" }, log.Lines);
    }

    [Fact]
    public void A_failing_or_throwing_opener_gives_false_and_a_log_line_not_an_exception()
    {
        app.UrlOpener = _ => false;
        Assert.False(app.OpenUrl("https://example.com/one"));

        // Process.Start throws this type when a program cannot be started, so it stands for a
        // realistic failure inside an opener.
        app.UrlOpener = _ => throw new System.ComponentModel.Win32Exception("xdg-open not found");
        Assert.False(app.OpenUrl("https://example.com/two"));

        // Links are recorded once they are accepted, even if opening them then fails. Each failure
        // adds a single log line.
        Assert.Equal(new[] { "https://example.com/one", "https://example.com/two" }, app.OpenedUrls);
        Assert.Equal(2, log.Count);
        Assert.Contains("xdg-open not found", log.Lines[1]);
    }

    [Fact]
    public void Quit_sets_the_flag_and_raises_the_event()
    {
        var raised = 0;
        app.QuitRequestedEvent += () => raised++;

        Assert.False(app.QuitRequested);
        app.Quit();

        Assert.True(app.QuitRequested);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void FocusChanged_is_raised_only_on_a_change()
    {
        var seen = new List<bool>();
        app.FocusChanged += seen.Add;

        // Setting focus to true first raises nothing, because a new app already counts as focused.
        // Of the four calls only the second and the last change the state, which gives false, then
        // true.
        app.SetFocus(true);
        app.SetFocus(false);
        app.SetFocus(false);
        app.SetFocus(true);

        Assert.Equal(new[] { false, true }, seen);
        Assert.True(app.HasFocus);
    }
}
