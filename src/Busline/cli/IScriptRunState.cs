namespace Busline;

/// <summary>Run state of a script command group that must let go of the game when the script ends or fails.</summary>
internal interface IScriptRunState
{
    /// <summary>Called once when the script ends, passed or failed.</summary>
    void Finish(ScriptContext context);
}
