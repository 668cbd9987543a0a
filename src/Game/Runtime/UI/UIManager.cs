using TileLegion.Engine.Core;

namespace Native.UI;

/// <summary>Owns every form of the game in its UI groups.</summary>
public interface IUIManager : IManager
{
    void SetGroupData(string[] groupNames, int[] groupDeepLayers);
    Transform? UIRoot { get; set; }
    float UIFormDestroyTime { get; set; }
}

public sealed class UIManager : ManagerBase<UIManager>, IUIManager
{
    public string[] GroupNames { get; private set; } = [];
    public int[] GroupDepths { get; private set; } = [];
    public Transform? UIRoot { get; set; }
    public float UIFormDestroyTime { get; set; }

    public void SetGroupData(string[] groupNames, int[] groupDeepLayers)
    {
        GroupNames = groupNames;
        GroupDepths = groupDeepLayers;
    }
}
