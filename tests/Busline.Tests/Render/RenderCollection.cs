namespace Busline.Tests.Render;

/// <summary>Raylib allows one window per process: every render test shares one, one test at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RenderCollection : ICollectionFixture<RenderWindow>
{
    public const string Name = "Render";
}
