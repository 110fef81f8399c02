using Busline.Engine;

namespace Busline;

/// <summary>
/// The bus's cab instruments: speed and engine-speed needles of the dashboard, the wipers, and whether
/// the driver figure or the hands on the wheel show.
/// </summary>
public sealed class HR_ExtraComponentHandling : Component
{
    private static HR_ExtraComponentHandling? instance;

    public SceneObject? needleSprite;
    public SceneObject? rpmNeedleSprite;
    public bool isWiperActive;
    public SceneObject[] wipers = Array.Empty<SceneObject>();
    public SceneObject? hands;
    public SceneObject? Driver;

    private VehicleController? playerHandler;
    private float KMHNeedleRotation;
    private float RPMNeedleRotation;

    /// <summary>The current instance (the cab of the bus being driven), if one registered.</summary>
    public static HR_ExtraComponentHandling? Instance
    {
        get
        {
            if (instance is { IsDestroyed: true })
            {
                instance = null;
            }

            return instance;
        }
    }

    /// <summary>The registered instance, or else the first one loaded in the running game.</summary>
    public static HR_ExtraComponentHandling? Find(GameEngine engine)
    {
        if (Instance is null)
        {
            instance = engine.FindFirst<HR_ExtraComponentHandling>();
        }

        return instance;
    }

    /// <summary>Last speed-needle angle in degrees.</summary>
    public float SpeedNeedleAngle => KMHNeedleRotation;

    /// <summary>Last engine-speed-needle angle in degrees.</summary>
    public float RpmNeedleAngle => RPMNeedleRotation;

    internal static void ResetStatics() => instance = null;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        instance = this;
        playerHandler = GetComponent<VehicleController>();
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void OnFrame()
    {
        if (playerHandler is null)
        {
            return;
        }

        if (rpmNeedleSprite is not null)
        {
            RPMNeedleRotation = playerHandler.EngineRpm / 50f;
            var e = rpmNeedleSprite.Transform.LocalEulerAngles;
            rpmNeedleSprite.Transform.LocalEulerAngles = new System.Numerics.Vector3(e.X, e.Y, -RPMNeedleRotation);
        }

        if (needleSprite is not null)
        {
            KMHNeedleRotation = VehicleControllerSettings.UseMilesPerHour ? playerHandler.Speed * 0.62f : playerHandler.Speed;
            var e = needleSprite.Transform.LocalEulerAngles;
            needleSprite.Transform.LocalEulerAngles = new System.Numerics.Vector3(e.X, e.Y, -KMHNeedleRotation);
        }
    }

    /// <summary>True shows the driver and hides the hands on the wheel; false the other way round.</summary>
    public void SetDriver(bool isDriver)
    {
        Driver?.SetActive(isDriver);
        hands?.SetActive(!isDriver);
    }

    /// <summary>Flips every wiper on or off, whatever the argument; the argument is only kept.</summary>
    public void ActivateWiper(bool isActivate)
    {
        isWiperActive = isActivate;
        for (var i = 0; i < wipers.Length; i++)
        {
            var animator = wipers[i].GetComponent<Animator>();
            if (animator is not null)
            {
                animator.SetBool("wiperactive", !animator.GetBool("wiperactive"));
            }
        }
    }
}
