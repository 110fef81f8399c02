namespace Busline.Engine;

/// <summary>One test of an animator parameter that a transition needs to pass.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionKind Kind, string Parameter, float Threshold = 0f)
{
    /// <summary>The bool parameter equals <paramref name="value"/>.</summary>
    public static AnimatorCondition Bool(string parameter, bool value) =>
        new(value ? AnimatorConditionKind.If : AnimatorConditionKind.IfNot, parameter);

    /// <summary>The trigger is set.</summary>
    public static AnimatorCondition Trigger(string parameter) => new(AnimatorConditionKind.Trigger, parameter);

    /// <summary>The float parameter is above <paramref name="threshold"/>.</summary>
    public static AnimatorCondition Greater(string parameter, float threshold) =>
        new(AnimatorConditionKind.Greater, parameter, threshold);

    /// <summary>The float parameter is below <paramref name="threshold"/>.</summary>
    public static AnimatorCondition Less(string parameter, float threshold) =>
        new(AnimatorConditionKind.Less, parameter, threshold);
}
