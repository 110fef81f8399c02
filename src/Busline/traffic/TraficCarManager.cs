using Busline.Engine;

namespace Busline;

/// <summary>Marks the root of a level's traffic (its paths and its cars). It carries no behaviour of its own.</summary>
public sealed class TraficCarManager : Component
{
}
