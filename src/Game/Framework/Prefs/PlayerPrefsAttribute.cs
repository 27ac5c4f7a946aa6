namespace Zelkova;

/// <summary>Marks a public field of a record stored in the preferences store under <see cref="Key"/>.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class PlayerPrefsAttribute : Attribute
{
    readonly string _key;

    public PlayerPrefsAttribute(string aKey) => _key = aKey;

    public string Key => _key;
}
