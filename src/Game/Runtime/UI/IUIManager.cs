using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>Owns every form of the game in its UI groups.</summary>
public interface IUIManager : IManager
{
    Camera? UICamera { get; }
    Canvas? UICanvas { get; set; }
    Transform? UIRoot { get; set; }
    float UIFormDestroyTime { get; set; }
    /// <summary>Marks a form the game cannot go on without: when it fails to open, the start-up error screen says why.</summary>
    void MarkRequired(string assetPath);
    int OpenUIForm(string path, string groupName, bool allowMultiplyInstance, object? userData);
    void CloseUIForm(int serializeID, object? userData);
    void CreateUIGroup(string[] groupNames, int[] groupDeepLayers);
    IUIGroup? GetUIGroup(string groupName);
    IUIForm? GetUIForm(int serializeId);
    void SetGroupData(string[] groupNames, int[] groupDeepLayers);
}

/// <summary>One layer of forms: a full-screen canvas with its own sorting order.</summary>
public interface IUIGroup
{
    string GroupName { get; }
    int GroupDeepLayer { get; }
    Transform GroupRoot { get; }
    void OpenUIForm(IUIForm uiform, object? userData);
    void CloseUIForm(IUIForm uiform, object? userData);
    void DestroyUIForm(IUIForm uiform);
    bool ESCClose();
}

/// <summary>The manager's record of one form instance.</summary>
public interface IUIForm
{
    string AssetsPath { get; }
    int SerializeId { get; }
    bool InitDone { get; }
    UIState UIState { get; }
    UIFormLogic UIFormLogic { get; }
    IUIGroup UIGroup { get; }
    cfg.uiFormConfig.UIFormConfig? Config { get; }
    bool CanDestroy { get; }
    void OnInit(object? userData);
    void OnOpen(object? userData);
    void OnCover();
    void OnReveal();
    void OnUpdate(float elapseSeconds);
    void OnFixedUpdate(float elapseSeconds);
    void OnLateUpdate(float elapseSeconds);
    void OnCloseUpdate(float elapseSeconds);
    void OnClose(object? userData);
    void OnDestroy();
}
