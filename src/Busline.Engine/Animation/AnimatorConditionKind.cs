namespace Busline.Engine;

/// <summary>What an <see cref="AnimatorCondition"/> tests.</summary>
public enum AnimatorConditionKind
{
    /// <summary>The bool parameter is true.</summary>
    If,
    /// <summary>The bool parameter is false (also when it was never set).</summary>
    IfNot,
    /// <summary>The trigger is set; a transition that fires consumes it.</summary>
    Trigger,
    /// <summary>The float parameter is above the threshold.</summary>
    Greater,
    /// <summary>The float parameter is below the threshold.</summary>
    Less,
}
