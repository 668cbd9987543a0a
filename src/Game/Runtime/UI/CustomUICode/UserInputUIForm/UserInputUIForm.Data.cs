namespace Native.UI;

public partial class UserInputUIForm
{
    /// <summary>The prompts of the input rows and who gets the typed texts.</summary>
    public sealed class InternalData : IReference
    {
        public string[] PreTxts = [];
        public Action<object[]>? Callback;

        public static InternalData Create(Action<object[]>? callback, string[] preTxt)
        {
            var d = ReferencePool.Acquire<InternalData>();
            d.Callback = callback;
            d.PreTxts = preTxt ?? [];
            return d;
        }

        // The next Create sets both fields.
        public void Clear() { }
    }
}
