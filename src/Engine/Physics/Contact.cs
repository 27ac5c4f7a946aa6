namespace Lanternfall.Engine;

/// <summary>A contact that began this physics step, as seen from one of the two colliders.</summary>
public sealed class Contact
{
}
