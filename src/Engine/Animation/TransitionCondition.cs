/*
 * Holds one parameter test as plain data, evaluating nothing itself, and converts it from and to
 * the text of controller files. TryParse looks for a comparison symbol from the Comparisons table,
 * falls back to the bare and "!" forms when there is none, and has CheckName judge the name last.
 * ToString writes the same forms, so a new kind of test needs a branch there as well as in the
 * parser.
 */
using System.Globalization;

namespace Engine.Animation;

/// <summary>One test over a parameter; a transition fires when all of its conditions hold.</summary>
/// <param name="Threshold">What a number is compared with (unused by the true and false tests).</param>
public readonly record struct TransitionCondition(string Parameter, ConditionTest Test, float Threshold = 0)
{
    public static TransitionCondition IsTrue(string parameter) => new(parameter, ConditionTest.IsTrue);

    public static TransitionCondition IsFalse(string parameter) => new(parameter, ConditionTest.IsFalse);

    public static TransitionCondition Above(string parameter, float threshold) => new(parameter, ConditionTest.Above, threshold);

    public static TransitionCondition Below(string parameter, float threshold) => new(parameter, ConditionTest.Below, threshold);

    /// <summary>
    /// Takes an int so that the threshold is whole, as TryParse demands of text; stored as a float,
    /// it is exact up to 16,777,216 either way.
    /// </summary>
    public static TransitionCondition EqualTo(string parameter, int value) => new(parameter, ConditionTest.EqualTo, value);

    public static TransitionCondition NotEqualTo(string parameter, int value) => new(parameter, ConditionTest.NotEqualTo, value);

    /// <summary>
    /// Reads the text form of controller files: "Opened", "!Opened", "Walk &gt; 0.1", "Walk &lt; 0.1",
    /// "Level == 2", "Level != 2". False with the reason when the text is none of these.
    /// </summary>
    public static bool TryParse(string text, out TransitionCondition condition, out string error)
    {
        // Stays default when the number is refused, but a refused name is still left in it, so
        // only the return value tells whether it is usable.
        condition = default;
        error = "";
        string trimmed = text.Trim();
        foreach (var (symbol, test) in Comparisons)
        {
            int at = trimmed.IndexOf(symbol, StringComparison.Ordinal);
            if (at < 0)
                continue;
            string name = trimmed[..at].Trim();
            string number = trimmed[(at + symbol.Length)..].Trim();
            // The finite test turns away "NaN" and "Infinity", which parse as floats. "Walk >=
            // 0.1" also ends here: it splits at ">" and leaves "= 0.1".
            if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out float threshold) || !float.IsFinite(threshold))
            {
                error = $"'{number}' after '{symbol}' is not a number";
                return false;
            }
            if (test is ConditionTest.EqualTo or ConditionTest.NotEqualTo && threshold != MathF.Round(threshold))
            {
                error = $"'{symbol}' compares whole numbers; {number} has a fraction";
                return false;
            }
            condition = new TransitionCondition(name, test, threshold);
            return CheckName(name, text, out error);
        }
        // One "!" is taken off, so "! Opened" tests Opened, while "!!Opened" passes "!Opened" on
        // to the name check.
        condition = trimmed.StartsWith('!') ? IsFalse(trimmed[1..].Trim()) : IsTrue(trimmed);
        return CheckName(condition.Parameter, text, out error);
    }

    /// <summary>
    /// Table order decides, not place in the text: "A &lt; 1 != 2" splits at "!=" and gives the
    /// name "A &lt; 1".
    /// </summary>
    static readonly (string Symbol, ConditionTest Test)[] Comparisons =
    {
        ("!=", ConditionTest.NotEqualTo),
        ("==", ConditionTest.EqualTo),
        (">", ConditionTest.Above),
        ("<", ConditionTest.Below),
    };

    /// <summary>
    /// An empty error is what signals success, so the failure message must never be empty.
    /// </summary>
    static bool CheckName(string name, string text, out string error)
    {
        error = AnimationController.IsValidParameterName(name)
            ? ""
            : $"'{text}' is not a condition: write \"Name\", \"!Name\", \"Name > 0.5\", \"Name < 0.5\", \"Name == 2\" or \"Name != 2\"";
        return error.Length == 0;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point that TryParse expects, whatever the machine's
    /// language.
    /// </summary>
    public override string ToString() => Test switch
    {
        ConditionTest.IsTrue => Parameter,
        ConditionTest.IsFalse => "!" + Parameter,
        ConditionTest.Above => $"{Parameter} > {Threshold.ToString(CultureInfo.InvariantCulture)}",
        ConditionTest.Below => $"{Parameter} < {Threshold.ToString(CultureInfo.InvariantCulture)}",
        ConditionTest.EqualTo => $"{Parameter} == {Threshold.ToString(CultureInfo.InvariantCulture)}",
        _ => $"{Parameter} != {Threshold.ToString(CultureInfo.InvariantCulture)}",
    };
}
