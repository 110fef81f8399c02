namespace Busline.Tests;

/// <summary>Tests that touch the game's statics run one at a time, each from fresh start values.</summary>
[CollectionDefinition("GameStatics", DisableParallelization = true)]
public sealed class GameStaticsCollection
{
}
