using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Opens and closes the full-screen map: a camera over the whole city showing the navigation line, the
/// stops, the pumps and the bus. The game stands still while it is open.
/// </summary>
public sealed class MapManager : Component
{
    /// <summary>Orthographic half-heights the zoom buttons step through, widest first.</summary>
    public static readonly float[] ZoomSteps = [300f, 170f, 90f];

    public SceneObject? mapCamera;
    public SceneObject? MainCamera;
    public SceneObject? MiniMapCanvas;
    public SceneObject? CancelBtn;
    public SceneObject? mainCanvas;
    public SceneObject? mapHint;

    /// <summary>What the zoomed-in map centres on; the driven bus when unset.</summary>
    public Transform? Focus;

    /// <summary>The navigation line, drawn wider on the full map so it reads at any zoom.</summary>
    public GPSSystem? gps;

    /// <summary>Width of the line on the minimap, put back when the map closes.</summary>
    public float MiniMapLineWidth = 4.5f;

    /// <summary>Centre of the widest view (the city's centre).</summary>
    public Vector3 Centre;

    private int zoomStep;

    /// <summary>True while the map view is open.</summary>
    public bool IsOpen => mapCamera is { ActiveSelf: true };

    /// <summary>Opens the map view.</summary>
    public void zoom()
    {
        // Over another dialog the map would set the time running again when it closes.
        if (IsOpen || GameControl.gameController is { DialogOpen: true })
        {
            return;
        }

        mapCamera?.SetActive(true);
        MainCamera?.SetActive(false);
        MiniMapCanvas?.SetActive(false);
        mainCanvas?.SetActive(false);
        Time.TimeScale = 0f;
        CancelBtn?.SetActive(true);
        mapHint?.SetActive(true);
        LevelServices.HideBanner();
        zoomStep = 0;
        PlaceCamera();
    }

    /// <summary>Closes the map view.</summary>
    public void Cancle()
    {
        if (!IsOpen)
        {
            return;
        }

        Time.TimeScale = 1f;
        mapCamera?.SetActive(false);
        MainCamera?.SetActive(true);
        MiniMapCanvas?.SetActive(true);
        mapHint?.SetActive(false);
        CancelBtn?.SetActive(false);
        mainCanvas?.SetActive(true);
        gps?.SetLineRendererWidth(MiniMapLineWidth);
        LevelServices.ShowBanner();
    }

    /// <summary>Shows a closer view of the map round the bus.</summary>
    public void ZoomIn()
    {
        zoomStep = Math.Min(zoomStep + 1, ZoomSteps.Length - 1);
        PlaceCamera();
    }

    /// <summary>Shows a wider view of the map.</summary>
    public void ZoomOut()
    {
        zoomStep = Math.Max(zoomStep - 1, 0);
        PlaceCamera();
    }

    /// <summary>The current zoom step, 0 the widest.</summary>
    public int ZoomStep => zoomStep;

    private void PlaceCamera()
    {
        var camera = mapCamera?.GetComponent<Camera>();
        if (camera is null)
        {
            return;
        }

        var size = ZoomSteps[zoomStep];
        camera.OrthographicSize = size;
        var centre = Centre;
        var focus = Focus ?? VehicleManager.vehicleManager?.selectedVehicle?.Transform;
        if (zoomStep > 0 && focus is not null)
        {
            centre = focus.Position;
        }

        camera.Transform.Position = new Vector3(centre.X, 260f, centre.Z);
        camera.Transform.Rotation = MathUtil.Euler(90f, 0f, 0f);

        // About twelve pixels wide on a 720-pixel-high window, whatever the zoom.
        gps?.SetLineRendererWidth(MathF.Max(MiniMapLineWidth, size * 2f / 60f));
    }
}
