using Busline.Engine;

namespace Busline;

/// <summary>The ad manager: one instance that survives scene loads and serves every screen's ads.</summary>
public sealed partial class AdsManager : Component
{
    private static AdsManager? registered;

    /// <summary>The registered manager, if there is one.</summary>
    public static AdsManager? instance => registered;

    /// <summary>True while the medium-rectangle banner is on screen.</summary>
    public bool MRecShown { get; private set; }

    /// <summary>Hides the medium-rectangle banner.</summary>
    public void Hide_mRecBanner() => MRecShown = false;

    internal static void ResetStatics() => registered = null;
}
