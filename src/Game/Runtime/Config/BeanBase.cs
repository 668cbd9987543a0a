namespace cfg;

/// <summary>Anything that reports the constant type id of its configuration class.</summary>
public interface ITypeId
{
    int GetTypeId();
}

/// <summary>Base of every configuration row and nested record.</summary>
public abstract class BeanBase : ITypeId
{
    public abstract int GetTypeId();

    /// <summary>Visits nested records; no table refers to another table's rows, so nothing changes.</summary>
    public virtual void Resolve(IReadOnlyDictionary<string, object> tables) { }

    /// <summary>Visits nested records; no field is translated at load time, so nothing changes.</summary>
    public virtual void TranslateText(Func<string, string, string> translator) { }
}
