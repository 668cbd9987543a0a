namespace Native;

/// <summary>A change of a counter, with its value before and after.</summary>
public delegate void VariableChange(float lastValue, float currentValue);
