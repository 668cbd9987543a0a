namespace Native;

/// <summary>Keeps a field or property of saved data out of the JSON that <see cref="JsonMapper"/> writes.</summary>
/// <remarks>The member is still read when a text contains it.</remarks>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class NotToJsonAttribute : Attribute
{
}
