namespace Native.Setting;

/// <summary>The settings store and its save file.</summary>
public interface ISettingManager : IManager
{
    void SaveSync(bool fireEvent);
}

public sealed class SettingManager : ManagerBase<SettingManager>, ISettingManager
{
    public void SaveSync(bool fireEvent) { }
}
