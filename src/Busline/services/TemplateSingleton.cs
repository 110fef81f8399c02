using Busline.Engine;

namespace Busline;

/// <summary>
/// The one-per-game registration of the service managers, and the lookup behind their <c>instance</c>: the registered manager while it lives, else one
/// made from its resource template and kept across scene loads (the made object registers itself as it is
/// created).
/// </summary>
internal static class TemplateSingleton
{
    /// <summary>
    /// Makes <paramref name="candidate"/> the one registered manager, kept across scene loads, or destroys its
    /// object when another live manager holds the place (a scene built again must not double the services).
    /// False when the candidate was turned away.
    /// </summary>
    public static bool Claim<T>(ref T? instance, T candidate)
        where T : Component
    {
        if (instance is not null && !instance.IsDestroyed && instance != candidate)
        {
            candidate.SceneObject.Destroy();
            return false;
        }

        instance = candidate;
        candidate.Engine.Scenes.KeepAcrossLoads(candidate.SceneObject);
        return true;
    }

    /// <summary>
    /// Clears <paramref name="instance"/> once its object is destroyed and makes a new one from
    /// <paramref name="templateName"/> when none is registered; <paramref name="createdLog"/>, when given, is
    /// logged when one is made. Null only when no game is running to make one in.
    /// </summary>
    public static T? Resolve<T>(ref T? instance, string templateName, string? createdLog = null)
        where T : Component
    {
        if (instance is { IsDestroyed: true })
        {
            instance = null;
        }

        if (instance is null && PlatformServices.Current is { } platform)
        {
            var obj = platform.Engine.Scenes.Instantiate(templateName);
            if (obj is not null)
            {
                if (createdLog is not null)
                {
                    platform.Engine.Log.Log(createdLog);
                }

                platform.Engine.Scenes.KeepAcrossLoads(obj);
            }
        }

        return instance;
    }
}
