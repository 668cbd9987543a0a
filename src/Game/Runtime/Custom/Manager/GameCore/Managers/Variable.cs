using System.Globalization;
using Native;

/// <summary>A float counter with a truncated integer copy kept in step, and callbacks told of every change.</summary>
public sealed class Variable : IReference
{
    float _fValue;
    int _iValue;
    // Made with the object, not in Create, so a counter read back from a save takes callbacks too.
    [NotToJson] readonly List<VariableChange> _events = new();

    [NotToJson] public float FValue => _fValue;
    [NotToJson] public int IValue => _iValue;

    public static Variable Create(float value)
    {
        var v = ReferencePool.Acquire<Variable>();
        v.Set(value);
        return v;
    }

    void Set(float value)
    {
        _fValue = value;
        _iValue = (int)value;
    }

    /// <summary>Adds value; 0 changes nothing and tells nobody. There is no lower bound: spenders check first.</summary>
    public void Add(float value)
    {
        if (value == 0) return;
        Change(_fValue + value);
    }

    /// <summary>Multiplies by value; a factor of 0 changes nothing.</summary>
    public void Mul(float value)
    {
        if (value == 0) return;
        Change(_fValue * value);
    }

    void Change(float current)
    {
        float last = _fValue;
        Set(current);
        for (int i = 0; i < _events.Count; i++) _events[i](last, current);
    }

    public void RegisterAction(VariableChange action) => _events.Add(action);

    public void UnRegisterAction(VariableChange action) => _events.Remove(action);

    public string ToIntString() => _iValue.ToString(CultureInfo.InvariantCulture);

    public string ToFloatString() => _fValue.ToString(CultureInfo.InvariantCulture);

    public static bool operator ==(Variable? a, Variable? b) => ReferenceEquals(a, b) || (a is not null && b is not null && a._fValue == b._fValue);
    public static bool operator !=(Variable? a, Variable? b) => !(a == b);
    public static bool operator >=(Variable a, Variable b) => a._fValue >= b._fValue;
    public static bool operator <=(Variable a, Variable b) => a._fValue <= b._fValue;
    public static float operator +(Variable a, Variable b) => a._fValue + b._fValue;
    public static float operator -(Variable a, Variable b) => a._fValue - b._fValue;
    public static implicit operator float(Variable v) => v._fValue;
    public static explicit operator int(Variable v) => v._iValue;

    public override bool Equals(object? obj) => obj is Variable v && v == this;
    public override int GetHashCode() => _fValue.GetHashCode();

    public void Clear() { }
}
