/*
 * Lets a script call code it knows only by name. FindComponent picks the component; Invoke then
 * gathers the overloads with the operation's name, keeps those Accepts allows for none or one
 * argument, sorts them by Rank and calls the first whose parameter TryConvert can fill. A wrong
 * name, a wrong count, a failed conversion or an exception thrown by the operation leaves Invoke
 * as an ArgumentException with the reason. No state is kept between calls.
 */
using System.Globalization;
using System.Reflection;

namespace LimoStrike.Engine.Automation;

/// <summary>
/// Finds a public operation of a component (its own, or a static one of its class) by name and calls it
/// with a script argument converted to the operation's parameter type (integer, number, true/false, enum
/// name or text).
/// </summary>
public static class OperationCall
{
    /// <summary>The component on <paramref name="obj"/> whose type name (or full name) is <paramref name="typeName"/>.</summary>
    public static Component? FindComponent(SceneObject obj, string typeName)
    {
        foreach (Component c in obj.Components)
        {
            // Only the exact type name matches, not that of a base class. With two components of
            // one type, the first in the object's order is returned.
            if (!c.IsDestroyed && (c.GetType().Name == typeName || c.GetType().FullName == typeName))
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Calls the operation; throws <see cref="ArgumentException"/> with the reason when it cannot.</summary>
    public static object? Invoke(Component component, string operation, string? argument)
    {
        Type type = component.GetType();
        // Special names are property and event accessors and operators, and an open generic method
        // cannot be invoked. Static methods declared by a base class are not in this list, because
        // the flags do not ask for them.
        MethodInfo[] named = type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
            .Where(m => m.Name == operation && !m.IsSpecialName && !m.ContainsGenericParameters)
            .ToArray();
        if (named.Length == 0)
        {
            throw new ArgumentException($"{type.Name} has no public operation '{operation}'");
        }
        int given = argument == null ? 0 : 1;
        // Closer parameter types first, so "7" goes to an int overload before a text one.
        var candidates = named
            .Where(m => Accepts(m, given))
            .OrderBy(m => given == 0 ? 0 : Rank(m.GetParameters()[0].ParameterType, argument!))
            .ToList();
        if (candidates.Count == 0)
        {
            string counts = string.Join(" or ", named.Select(m => m.GetParameters().Length).Distinct().Order());
            throw new ArgumentException($"{type.Name}.{operation} takes {counts} argument(s), not {given}");
        }
        string? failure = null;
        foreach (MethodInfo m in candidates)
        {
            ParameterInfo[] ps = m.GetParameters();
            object?[] values = new object?[ps.Length];
            for (int i = 0; i < ps.Length; i++)
            {
                values[i] = ps[i].HasDefaultValue ? ps[i].DefaultValue : Type.Missing;
            }
            if (given == 1)
            {
                if (!TryConvert(argument!, ps[0].ParameterType, out object? value))
                {
                    // Only the first failure is kept. The candidates are sorted, so it speaks of
                    // the closest parameter type.
                    failure ??= $"'{argument}' cannot be converted to {Describe(ps[0].ParameterType)} for {type.Name}.{operation}";
                    continue;
                }
                values[0] = value;
            }
            try
            {
                return m.Invoke(component, values);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                // The operation ran and threw, so no other overload is tried; its own exception is
                // kept as the inner one.
                throw new ArgumentException($"{type.Name}.{operation} failed: {e.InnerException.GetType().Name}: {e.InnerException.Message}", e.InnerException);
            }
        }
        // Reached only when no candidate could take the argument. The list is not empty and each
        // pass returns, throws or records a failure, so there is a message by now.
        throw new ArgumentException(failure!);
    }

    private static bool Accepts(MethodInfo m, int given)
    {
        ParameterInfo[] ps = m.GetParameters();
        if (ps.Length < given)
        {
            return false;
        }
        for (int i = given; i < ps.Length; i++)
        {
            if (!ps[i].IsOptional)
            {
                return false;
            }
        }
        // A ref or out parameter cannot be filled from a script word, so it rules the overload
        // out.
        return ps.All(p => !p.ParameterType.IsByRef);
    }

    /// <summary>
    /// Lower is tried first, and ties keep reflection order because OrderBy is stable. For "7", int
    /// gets 0, float 1 and string 3; for "0.5", float gets 1, string 3 and int 4. An enum comes
    /// before string, so a text overload does not swallow an enum name.
    /// </summary>
    private static int Rank(Type t, string arg)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        bool isInt = long.TryParse(arg, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);
        bool isNumber = ScriptParser.TryNumber(arg, out _);
        bool isBool = arg is "true" or "false";
        if (isBool && t == typeof(bool))
        {
            return 0;
        }
        if (isInt && IsInteger(t))
        {
            return 0;
        }
        if (isNumber && (t == typeof(float) || t == typeof(double) || t == typeof(decimal)))
        {
            return 1;
        }
        if (t.IsEnum)
        {
            return 2;
        }
        return t == typeof(string) ? 3 : 4;
    }

    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    /// <summary>Converts a script word to a parameter type; invariant culture, so "0.5" is a half everywhere.</summary>
    public static bool TryConvert(string text, Type type, out object? value)
    {
        value = null;
        Type t = Nullable.GetUnderlyingType(type) ?? type;
        CultureInfo inv = CultureInfo.InvariantCulture;
        // The word "null" means null only for a nullable value type; for a string parameter it is
        // the text itself.
        if (Nullable.GetUnderlyingType(type) != null && text == "null")
        {
            return true;
        }
        if (t == typeof(string) || t == typeof(object))
        {
            value = text;
            return true;
        }
        if (t == typeof(bool))
        {
            if (text is "true" or "false")
            {
                value = text == "true";
                return true;
            }
            return false;
        }
        if (t.IsEnum)
        {
            // Enum.TryParse also reads numbers, so "2" is turned away by its first character.
            // Empty text fails the parse, and text[0] is then not looked at.
            if (Enum.TryParse(t, text, ignoreCase: false, out object? e) && !char.IsDigit(text[0]) && text[0] != '-')
            {
                value = e;
                return true;
            }
            return false;
        }
        if (t == typeof(float))
        {
            // A number too large for a float parses as infinity, so "1e99" is refused here. The
            // out value is set even then; only the result tells whether to use it.
            bool ok = float.TryParse(text, NumberStyles.Float, inv, out float f) && float.IsFinite(f);
            value = f;
            return ok;
        }
        if (t == typeof(double))
        {
            bool ok = double.TryParse(text, NumberStyles.Float, inv, out double d) && double.IsFinite(d);
            value = d;
            return ok;
        }
        if (t == typeof(decimal))
        {
            bool ok = decimal.TryParse(text, NumberStyles.Float, inv, out decimal m);
            value = m;
            return ok;
        }
        if (t == typeof(char))
        {
            value = text.Length == 1 ? text[0] : null;
            return text.Length == 1;
        }
        if (IsInteger(t))
        {
            try
            {
                if (!long.TryParse(text, NumberStyles.AllowLeadingSign, inv, out long l))
                {
                    return false;
                }
                // ChangeType checks the range: "300" for a byte throws OverflowException, which
                // becomes a plain false.
                value = Convert.ChangeType(l, t, inv);
                return true;
            }
            catch (OverflowException)
            {
                return false;
            }
        }
        return false;
    }

    private static string Describe(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte))
        {
            return "an integer";
        }
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal))
        {
            return "a number";
        }
        if (t == typeof(bool))
        {
            return "true/false";
        }
        if (t.IsEnum)
        {
            return $"{t.Name} ({string.Join(", ", Enum.GetNames(t))})";
        }
        // Types without a wording of their own go by their type name, such as Char.
        return t.Name;
    }
}
