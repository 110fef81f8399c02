using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Level;

/// <summary>
/// A small level scene with the layout the setup expects: level content objects with stops, start
/// points, a roster of buses and an objective dialog, without the whole city.
/// </summary>
internal static class LevelSetupFixture
{
    public static readonly int[] StopsPerLevel = { 3, 5, 4 };

    public const int BusCount = 4;

    /// <param name="prefs">Stored values before the scene loads.</param>
    /// <param name="statics">Statics left by earlier scenes (mode, bus index), set after the reset.</param>
    public static HeadlessHost NewHost(Action<PreferenceStore>? prefs = null, Action? statics = null)
    {
        GameStatics.ResetAll();
        statics?.Invoke();
        var host = new HeadlessHost(e => e.Scenes.Register("level", Build));
        prefs?.Invoke(host.Engine.Prefs);
        host.Load(0);
        return host;
    }

    private static void Build(Scene scene)
    {
        scene.CreateObject("Constants").AddComponent<Constants>();

        var dialog = scene.CreateObject("ObjectiveDialoge");
        var panel = dialog.CreateChild("Panel");
        panel.CreateChild("Title").AddComponent<UiText>().Text = "Objective";
        panel.CreateChild("Text").AddComponent<UiText>().Text = "stored text";
        dialog.SetActive(false);
        var cash = scene.CreateObject("Cash").AddComponent<UiText>();

        var manager = scene.CreateObject("LevelManager");
        for (var level = 0; level < StopsPerLevel.Length; level++)
        {
            var content = manager.CreateChild("Level" + (level + 1));
            var parking = content.CreateChild("parking");
            for (var stop = 0; stop < StopsPerLevel[level]; stop++)
            {
                var s = parking.CreateChild("Stop" + stop);
                s.SetActive(stop == 0);
            }

            content.SetActive(false);
        }

        var levels = scene.CreateObject("levels");
        for (var level = 0; level < StopsPerLevel.Length; level++)
        {
            var start = levels.CreateChild("Level" + (level + 1)).CreateChild("start");
            start.Transform.Position = new Vector3(100 * (level + 1), 0, 10);
            start.Transform.Rotation = MathUtil.Euler(0, 90 * level, 0);
        }

        var roster = scene.CreateObject("Vehicles");
        for (var bus = 0; bus < BusCount; bus++)
        {
            var b = roster.CreateChild("Bus" + bus);
            b.AddComponent<RigidBody>();
            b.SetActive(false);
        }

        var lm = manager.AddComponent<LevelManager>();
        lm.objectivedialoge = dialog;
        lm.cashtext = cash;
        var vm = roster.AddComponent<VehicleManager>();
        vm.levels = levels;
    }
}
