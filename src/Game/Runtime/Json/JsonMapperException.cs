namespace Native;

/// <summary>A value that <see cref="JsonMapper"/> cannot write, or a text it cannot read into the requested type.</summary>
public sealed class JsonMapperException : Exception
{
    public JsonMapperException(string message) : base(message) { }
    public JsonMapperException(string message, Exception inner) : base(message, inner) { }
}
