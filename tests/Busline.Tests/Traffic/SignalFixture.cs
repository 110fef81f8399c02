using Busline.Engine;

namespace Busline.Tests.Traffic;

/// <summary>Intersections laid out as the lamp cycle and its readers expect: arms with red, yellow, green lamps.</summary>
internal static class SignalFixture
{
    /// <summary>An intersection object with <paramref name="arms"/> arms, each with three inactive lamps.</summary>
    public static SceneObject Intersection(Scene scene, int arms, string name = "Signal")
    {
        var node = scene.CreateObject(name);
        for (var a = 0; a < arms; a++)
        {
            var arm = node.CreateChild("Arm" + a);
            foreach (var lamp in new[] { "Red", "Yellow", "Green" })
            {
                arm.CreateChild(lamp).SetActive(false);
            }
        }

        return node;
    }

    /// <summary>"RYG" letters of the lit lamp of each arm ('-' when none or more than one is lit).</summary>
    public static string Pattern(SceneObject node, int arms)
    {
        var chars = new char[arms];
        for (var a = 0; a < arms; a++)
        {
            var arm = node.GetChild(a);
            var lit = '-';
            var count = 0;
            for (var k = 0; k < 3; k++)
            {
                if (arm.GetChild(k).ActiveSelf)
                {
                    lit = "RYG"[k];
                    count++;
                }
            }

            chars[a] = count == 1 ? lit : '-';
        }

        return new string(chars);
    }

    public static HeadlessHost Host(Action<Scene> build)
    {
        GameStatics.ResetAll();
        var host = new HeadlessHost(e => e.Scenes.Register("t", build));
        host.Load(0);
        return host;
    }
}
