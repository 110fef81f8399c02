using System.Collections;
using System.Globalization;
using System.Text;
using Busline.Engine;

namespace Busline;

/// <summary>How script checks compare values they read from the game, and how they show them.</summary>
internal static class ScriptValues
{
    /// <summary>The operators a check may use.</summary>
    public static readonly string[] Operators = { "=", "!=", "<", "<=", ">", ">=" };

    /// <summary>Relative difference that <c>=</c> allows between floats (absolute below 1).</summary>
    public const double FloatTolerance = 1e-4;

    private const int MaxShown = 120;
    private const int MaxItemsShown = 8;

    /// <summary>Fails unless the text is one of <see cref="Operators"/>.</summary>
    public static void CheckOperator(ScriptContext c, string op)
    {
        if (Array.IndexOf(Operators, op) < 0)
        {
            throw c.Fail($"OP must be one of {string.Join(" ", Operators)}, not \"{op}\"");
        }
    }

    /// <summary>Fails unless the text is a number, true, false or a name (an enum value).</summary>
    public static void CheckValue(ScriptContext c, string text)
    {
        if (text is "true" or "false" || IsNumber(text) || IsName(text))
        {
            return;
        }

        throw c.Fail($"VALUE must be a number, true or false, not \"{text}\"");
    }

    /// <summary>
    /// Whether <paramref name="actual"/> stands in relation <paramref name="op"/> to the wanted text: numbers
    /// (and enums by their number) with any operator, floats within <see cref="FloatTolerance"/> for
    /// equality, true/false and enum names with = and != only. Fails the line when the two cannot be compared.
    /// </summary>
    public static bool Compare(ScriptContext c, string what, object? actual, string op, string wanted)
    {
        if (actual is bool flag)
        {
            if (op is not ("=" or "!="))
            {
                throw c.Fail($"{what} is {Format(flag)}, which compares only with = or !=");
            }

            if (wanted is not ("true" or "false"))
            {
                throw c.Fail($"{what} is {Format(flag)}, which compares with true or false, not {wanted}");
            }

            return op == "=" ? flag == (wanted == "true") : flag != (wanted == "true");
        }

        if (actual is Enum e && IsName(wanted) && wanted is not ("true" or "false"))
        {
            if (!Enum.TryParse(e.GetType(), wanted, ignoreCase: false, out var named))
            {
                throw c.Fail($"{what} is {Format(actual)}; {e.GetType().Name} has no value {wanted} (values: {string.Join(", ", Enum.GetNames(e.GetType()))})");
            }

            return op switch
            {
                "=" => e.Equals(named),
                "!=" => !e.Equals(named),
                _ => throw c.Fail($"{what} is {Format(actual)}; a value by name compares only with = or !="),
            };
        }

        if (!TryNumber(actual, out var number, out var isFloat))
        {
            var parts = actual is null ? string.Empty : MemberHint(actual.GetType());
            throw c.Fail($"{what} is {Format(actual)}, not a number or true/false{parts}");
        }

        if (!IsNumber(wanted))
        {
            throw c.Fail($"{what} is {Format(actual)}, which compares with a number, not {wanted}");
        }

        var target = double.Parse(wanted, NumberStyles.Float, CultureInfo.InvariantCulture);
        var equal = isFloat
            ? Math.Abs(number - target) <= FloatTolerance * Math.Max(1, Math.Max(Math.Abs(number), Math.Abs(target)))
            : number == target;
        return op switch
        {
            "=" => equal,
            "!=" => !equal,
            "<" => number < target && !equal,
            "<=" => number < target || equal,
            ">" => number > target && !equal,
            _ => number > target || equal,
        };
    }

    /// <summary>A number read from a numeric value or an enum; false for anything else.</summary>
    public static bool TryNumber(object? value, out double number, out bool isFloat)
    {
        isFloat = value is float or double or decimal;
        switch (value)
        {
            case Enum e:
                number = Convert.ToDouble(Convert.ChangeType(e, Enum.GetUnderlyingType(e.GetType()), CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
                return true;
            case sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal:
                number = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                return true;
            default:
                number = 0;
                return false;
        }
    }

    /// <summary>A value as checks and dumps show it: numbers invariant, objects by path, lists by count.</summary>
    public static string Format(object? value)
    {
        var text = value switch
        {
            null => "null",
            string s => "\"" + s + "\"",
            bool b => b ? "true" : "false",
            float f => f.ToString("R", CultureInfo.InvariantCulture),
            double d => d.ToString("R", CultureInfo.InvariantCulture),
            Enum e => $"{e} ({FormatEnumNumber(e)})",
            SceneObject o => o.IsDestroyed ? "(destroyed object)" : o.Path,
            Transform t => "transform of " + t.SceneObject.Path,
            Component c => $"{c.GetType().Name} on {c.SceneObject.Path}",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            ICollection list => FormatList(list),
            Delegate d => d.Method.Name + "()",
            _ => Plain(value),
        };
        return text.Length <= MaxShown ? text : text[..MaxShown] + "...";
    }

    private static string MemberHint(Type type)
    {
        var names = new List<string>();
        foreach (var member in ScriptMembers.PublicMembers(type))
        {
            names.Add(member.Name);
        }

        return names.Count == 0 ? string.Empty : $"; its members: {ScriptNames.List(names)}";
    }

    private static bool IsNumber(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value);

    private static bool IsName(string text) =>
        text.Length > 0 && (char.IsAsciiLetter(text[0]) || text[0] == '_') && text.All(ch => char.IsAsciiLetterOrDigit(ch) || ch == '_');

    private static string FormatEnumNumber(Enum e)
    {
        TryNumber(e, out var n, out _);
        return n.ToString(CultureInfo.InvariantCulture);
    }

    private static string FormatList(ICollection list)
    {
        var text = new StringBuilder();
        text.Append(TypeName(list.GetType())).Append(" (").Append(list.Count.ToString(CultureInfo.InvariantCulture)).Append(')');
        if (list.Count is > 0 and <= MaxItemsShown)
        {
            var first = true;
            text.Append(" {");
            foreach (var item in list)
            {
                text.Append(first ? string.Empty : ", ").Append(Format(item));
                first = false;
            }

            text.Append('}');
        }

        return text.ToString();
    }

    /// <summary>A type's name as C# writes it: <c>List&lt;Single&gt;</c> rather than <c>List`1</c>.</summary>
    public static string TypeName(Type type)
    {
        if (!type.IsGenericType)
        {
            return type.Name;
        }

        var arguments = new List<string>();
        foreach (var argument in type.GetGenericArguments())
        {
            arguments.Add(TypeName(argument));
        }

        var name = type.Name;
        var tick = name.IndexOf('`');
        return (tick < 0 ? name : name[..tick]) + "<" + string.Join(", ", arguments) + ">";
    }

    private static string Plain(object value)
    {
        // A type that does not say what it holds shows its name rather than the name twice.
        var text = value.ToString();
        return string.IsNullOrEmpty(text) || text == value.GetType().FullName ? TypeName(value.GetType()) : text;
    }
}
