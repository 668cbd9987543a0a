/*
 * Keeps returned records of one class on a stack, so Acquire hands out the latest one returned and
 * constructs a new one only when the stack is empty.
 */
using System.Text;
using TileLegion.Engine.Core;

namespace Native;

/// <summary>The free list of one record class.</summary>
public sealed class ReferenceCollection
{
    readonly Type _type;
    readonly Stack<IReference> _free = new();
    int _usingCount;

    public ReferenceCollection(Type type) => _type = type;

    public Type Type => _type;
    public int UsingCount => _usingCount;
    public int FreeCount => _free.Count;

    public IReference Acquire()
    {
        _usingCount++;
        return _free.Count > 0 ? _free.Pop() : (IReference)Activator.CreateInstance(_type)!;
    }

    public void Release(IReference reference)
    {
        // A record already on the free list is refused before Clear runs; pushed twice, it would
        // later be handed to two holders at once. The scan compares by identity and grows with the
        // free list.
        foreach (var r in _free)
            if (ReferenceEquals(r, reference))
            {
                Log.Warning("Can't release reference " + _type.Name);
                return;
            }
        reference.Clear();
        _free.Push(reference);
        _usingCount--;
    }

    public bool CheckType(Type type) => type == _type;

    public StringBuilder Info(StringBuilder sb)
        => sb.AppendFormat("{0}Type:{1}{2}use count:{3}{4}free count:{5}", Environment.NewLine, _type.FullName, Environment.NewLine, _usingCount, Environment.NewLine, _free.Count);

    public void InspectorDraw(string search) { }
}
