using System.Text;

namespace Busline.Engine;

/// <summary>
/// What the game asks of the application around it: opening links, quitting, focus, screen and network
/// facts. The host (desktop front end, test, script) fills in the facts and supplies the URL opener.
/// </summary>
/// <remarks>Used from the game thread only.</remarks>
public sealed class AppServices
{
    private const int MaxLoggedUrlLength = 200;

    private readonly DebugLog log;
    private readonly List<string> openedUrls = [];
    private string dataDirectory;
    private int screenWidth = 1280;
    private int screenHeight = 720;
    private float dpi = 96f;

    /// <summary>Creates the services with the data directory under the user's local application data.</summary>
    public AppServices(DebugLog log)
        : this(log, Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Busline"))
    {
    }

    /// <summary>Creates the services with the given data directory.</summary>
    public AppServices(DebugLog log, string dataDirectory)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(dataDirectory);
        this.log = log;
        this.dataDirectory = dataDirectory;
    }

    /// <summary>The newest notice for the player (see <see cref="Notify"/>), or null before the first.</summary>
    public string? Notice { get; private set; }

    /// <summary>How many notices have been raised; a host shows <see cref="Notice"/> anew when this changes.</summary>
    public int NoticeCount { get; private set; }

    /// <summary>Raised by every call to <see cref="Quit"/>.</summary>
    public event Action? QuitRequestedEvent;

    /// <summary>Raised by <see cref="Notify"/> with the notice's text.</summary>
    public event Action<string>? NoticeRaised;

    /// <summary>Raised with the new value whenever <see cref="HasFocus"/> changes.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>
    /// Hands an accepted URL to the system and returns whether it was opened. The desktop front end
    /// starts the platform's opener with the URL as a single argument, never through a shell.
    /// When null, accepted URLs are only logged and recorded.
    /// </summary>
    public Func<string, bool>? UrlOpener { get; set; }

    /// <summary>Every URL accepted by <see cref="OpenUrl"/>, in order, whether or not an opener was set.</summary>
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    /// <summary>True once <see cref="Quit"/> has been called; the host ends the main loop when it sees this.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Network reachability as last reported by the host.</summary>
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Whether the game window has input focus. Starts true.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Width of the game's screen in pixels (at least 1).</summary>
    public int ScreenWidth
    {
        get => screenWidth;
        set => screenWidth = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Screen width must be at least 1.");
    }

    /// <summary>Height of the game's screen in pixels (at least 1).</summary>
    public int ScreenHeight
    {
        get => screenHeight;
        set => screenHeight = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Screen height must be at least 1.");
    }

    /// <summary>Dots per inch of the screen (finite, above 0).</summary>
    public float Dpi
    {
        get => dpi;
        set => dpi = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "DPI must be a finite number above 0.");
    }

    /// <summary>Directory where the game keeps preferences, saves and logs.</summary>
    public string DataDirectory
    {
        get => dataDirectory;
        set => dataDirectory = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The platform the game runs on; always "desktop" for now.</summary>
    public string Platform => "desktop";

    /// <summary>
    /// Opens an absolute http, https or mailto URL; of a mailto link only the address, subject and body
    /// are handed on. Anything else (file:, javascript:, relative paths,
    /// empty strings, strings with whitespace or control characters) is refused and logged, so game data
    /// or a script can never make the system run a local file.
    /// </summary>
    /// <returns>True when the URL was accepted and the opener (if any) reported success.</returns>
    public bool OpenUrl(string? url)
    {
        if (!IsAllowedUrl(url))
        {
            log.Log("OpenUrl refused: " + Sanitise(url));
            return false;
        }

        url = KeepMailBasics(url);

        openedUrls.Add(url);
        var opener = UrlOpener;
        if (opener is null)
        {
            log.Log("OpenUrl: " + url);
            return true;
        }

        try
        {
            if (opener(url))
            {
                return true;
            }

            log.Log("OpenUrl failed: " + url);
        }
        catch (Exception e)
        {
            // A missing xdg-open or a broken browser setup is the player's machine, not a game bug.
            log.Log($"OpenUrl failed: {url} ({e.GetType().Name}: {e.Message})");
        }

        return false;
    }

    /// <summary>
    /// Tells the player about something that went wrong around the game while it plays on (progress that
    /// cannot be saved, a screenshot that could not be written). The line is logged; the window shows it
    /// for a few seconds over the game, and a headless run prints it.
    /// </summary>
    public void Notify(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Notice = text;
        NoticeCount++;
        log.Log("Notice: " + text);
        NoticeRaised?.Invoke(text);
    }

    /// <summary>Asks the application to quit: sets <see cref="QuitRequested"/> and raises
    /// <see cref="QuitRequestedEvent"/> (on every call, so a host that ignored the first can still act).</summary>
    public void Quit()
    {
        QuitRequested = true;
        QuitRequestedEvent?.Invoke();
    }

    /// <summary>Host side: reports whether the window has focus. Raises <see cref="FocusChanged"/> only
    /// when the value actually changes.</summary>
    public void SetFocus(bool focused)
    {
        if (focused == HasFocus)
        {
            return;
        }

        HasFocus = focused;
        FocusChanged?.Invoke(focused);
    }

    private static bool IsAllowedUrl([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return false;
        }

        // Uri quietly trims and unescapes; an opener receiving "https://x\n--foo" must never happen, so
        // the raw string has to be clean before parsing.
        foreach (var c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                return false;
            }
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return false;
        }

        if (uri.Scheme.Equals(Uri.UriSchemeHttp, StringComparison.OrdinalIgnoreCase)
            || uri.Scheme.Equals(Uri.UriSchemeHttps, StringComparison.OrdinalIgnoreCase))
        {
            return uri.Host.Length > 0;
        }

        if (uri.Scheme.Equals(Uri.UriSchemeMailto, StringComparison.OrdinalIgnoreCase))
        {
            // "mailto:" alone opens an empty mail window for no reason.
            return url.Length > "mailto:".Length;
        }

        return false;
    }

    // Mail clients act on more than the address: "attach=/home/me/.ssh/id_rsa" or a file named in
    // "cc" headers of some clients turn a link into a leak. A mailto link keeps its address, subject and
    // body, in their order, and nothing else.
    private static string KeepMailBasics(string url)
    {
        if (!url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase))
        {
            return url;
        }

        var query = url.IndexOf('?', StringComparison.Ordinal);
        if (query < 0)
        {
            return url;
        }

        var kept = new StringBuilder(url.Length);
        kept.Append(url, 0, query);
        var separator = '?';
        foreach (var field in url[(query + 1)..].Split('&'))
        {
            var equals = field.IndexOf('=', StringComparison.Ordinal);
            var name = Uri.UnescapeDataString(equals < 0 ? field : field[..equals]);
            if (name.Equals("subject", StringComparison.OrdinalIgnoreCase) || name.Equals("body", StringComparison.OrdinalIgnoreCase))
            {
                kept.Append(separator).Append(field);
                separator = '&';
            }
        }

        return kept.ToString();
    }

    // Makes a refused URL safe to show in a one-line log: no line breaks or other control characters,
    // and no megabyte strings.
    private static string Sanitise(string? url)
    {
        if (url is null)
        {
            return "(null)";
        }

        if (url.Length == 0)
        {
            return "(empty)";
        }

        var builder = new StringBuilder(Math.Min(url.Length, MaxLoggedUrlLength) + 8);
        foreach (var c in url)
        {
            if (builder.Length >= MaxLoggedUrlLength)
            {
                builder.Append('…');
                break;
            }

            if (char.IsControl(c) || (char.IsWhiteSpace(c) && c != ' '))
            {
                builder.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }
}
