/*
 * Holds a setting's default text or an A/B test's decisions, and copies itself so callers can edit
 * the result.
 */
namespace Kettlebay;

/// <summary>One declared remote setting or A/B test with its default.</summary>
public class ConfigItem
{
    public enum Kind
    {
        ABTest = 0,
        Config = 1,
    }

    public Kind kind;
    public string name;
    public string defaultValue;
    public string comment;
    public bool isEditComment;
    public bool isOpened;
    public DecisionItem[] decisions = [];

    public ConfigItem Copy()
    {
        // The decisions array is duplicated, but both arrays hold the same DecisionItem objects.
        var copy = (ConfigItem)MemberwiseClone();
        copy.decisions = decisions == null ? [] : (DecisionItem[])decisions.Clone();
        return copy;
    }
}
