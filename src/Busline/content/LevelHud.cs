/*
 * Carries the level scene's interface from LevelHudBuilder.Build, which creates the objects, to
 * LevelRunBuilder.Build, which wires several of them to the run. The required init properties make
 * the builder fill in the whole set in one initializer, and no reference can be swapped
 * afterwards. The objects behind them stay changeable, and a good number of them start inactive.
 */
using Busline.Engine;

namespace Busline;

/// <summary>What the level scene's interface holds, for the scene builder to wire to the logic.</summary>
public sealed class LevelHud
{
    public required Canvas Canvas { get; init; }
    public required SceneObject ObjectiveDialog { get; init; }
    public required UiText CashText { get; init; }
    public required SceneObject ControlDialog { get; init; }
    public required SceneObject VehicleControls { get; init; }
    public required SceneObject ButtonSteering { get; init; }
    public required SceneObject WheelSteering { get; init; }
    public required SceneObject TiltHint { get; init; }
    public required SteeringWheel SteeringWheel { get; init; }
    public required SceneObject HandBrake { get; init; }
    public required SceneObject GearBox { get; init; }
    public required SceneObject GearDrive { get; init; }
    public required SceneObject GearReverse { get; init; }
    /// <summary>
    /// Like GearReverseActive, this is a selector button and not a sign of the engaged gear: it
    /// shares its place with the GearDrive image and starts hidden because drive is engaged.
    /// </summary>
    public required SceneObject GearDriveActive { get; init; }
    public required SceneObject GearReverseActive { get; init; }
    public required SceneObject LeftSignalActive { get; init; }
    public required SceneObject RightSignalActive { get; init; }
    public required SceneObject HazardActive { get; init; }
    public required SceneObject DoorButton { get; init; }
    public required SceneObject SpeedUpButton { get; init; }
    public required SceneObject Loading { get; init; }
    /// <summary>
    /// Starts at the arrows button; the three transforms below give the places it can stand.
    /// </summary>
    public required SceneObject SchemeMarker { get; init; }
    public required Transform SchemeArrows { get; init; }
    public required Transform SchemeTilt { get; init; }
    public required Transform SchemeWheel { get; init; }
    public required UiImage SpeedNeedle { get; init; }
    public required UiText SpeedText { get; init; }
    public required UiImage FuelFill { get; init; }
    public required SceneObject FuelBar { get; init; }
    public required SceneObject MiniMapPanel { get; init; }
    public required UiText FpsText { get; init; }
    public required SceneObject ParkingBar { get; init; }
    public required SceneObject StopHereText { get; init; }
}
