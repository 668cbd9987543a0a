/*
 * Ties a form's logic object to its path, id, group and config row, and follows it from opening to
 * removal. Create takes a record from the reference pool; the first OnOpen also runs OnInit, later
 * ones skip it. OnClose restarts a timer that OnCloseUpdate advances until CanDestroy is set, and
 * OnDestroy ends the logic and gives the record back. After that the record must not be used,
 * since the pool can hand it to another form.
 */
using cfg;
using cfg.uiFormConfig;
using TileLegion.Engine.Core;

namespace Native.UI;

/// <summary>The manager's record of one form instance: its path, serial id, state and close timer.</summary>
public sealed class UIForm : IUIForm, IReference
{
    public const string UIFormPath = "Assets/AssetBundleRes/Main/Prefabs/UIForms/{0}/{1}.prefab";

    float _currentCloseTime;

    public string AssetsPath { get; private set; } = "";
    public int SerializeId { get; private set; }
    public UIFormLogic UIFormLogic { get; private set; } = null!;
    public UIState UIState { get; private set; }
    public IUIGroup UIGroup { get; private set; } = null!;
    public bool InitDone { get; private set; }
    public bool CanDestroy { get; private set; }
    public UIFormConfig? Config { get; private set; }

    public static UIForm Create(string assetsPath, int serializeId, UIFormLogic uiFormLogic, IUIGroup uiGroup)
    {
        var form = ReferencePool.Acquire<UIForm>();
        form.AssetsPath = assetsPath;
        form.SerializeId = serializeId;
        form.UIFormLogic = uiFormLogic;
        form.UIGroup = uiGroup;
        form.InitDone = false;
        form.CanDestroy = false;
        form.UIState = UIState.None;
        uiFormLogic.UIForm = form;
        form.Config = FindConfig(assetsPath);
        return form;
    }

    /// <summary>
    /// Null while the tables are not loaded or when no row's path matches exactly. Each call builds
    /// the path of row after row, so Create stores the result.
    /// </summary>
    static UIFormConfig? FindConfig(string assetsPath)
    {
        if (!Exl.IsLoaded) return null;
        foreach (var row in Exl.TB.TbUIFormConfig.DataMap.Values)
            if (PathOf(row) == assetsPath) return row;
        return null;
    }

    /// <summary>Where the template of a configured form is loaded from.</summary>
    internal static string PathOf(UIFormConfig row) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, UIFormPath, row.UIGroupName, row.AssetName);

    /// <summary>A reused instance of a multiple-instance form answers to the id of the request that reopened it.</summary>
    internal void Renumber(int serializeId) => SerializeId = serializeId;

    public void OnInit(object? userData)
    {
        // Set first, so an OnInit that throws is not run again by the next OnOpen.
        InitDone = true;
        UIFormLogic.OnInit(userData);
    }

    public void OnOpen(object? userData)
    {
        if (!InitDone) OnInit(userData);
        UIState = UIState.Open;
        UIFormLogic.OnOpen(userData);
    }

    public void OnCover() => UIFormLogic.OnCover();
    public void OnReveal() => UIFormLogic.OnReveal();
    public void OnUpdate(float elapseSeconds) => UIFormLogic.OnUpdate(elapseSeconds);
    public void OnFixedUpdate(float elapseSeconds) => UIFormLogic.OnFixedUpdate(elapseSeconds);
    public void OnLateUpdate(float elapseSeconds) => UIFormLogic.OnLateUpdate(elapseSeconds);

    public void OnCloseUpdate(float elapseSeconds)
    {
        // With a destroy time of 5, ticks of 0.5 set the flag on the tenth call. Nothing is
        // destroyed here.
        _currentCloseTime += elapseSeconds;
        if (_currentCloseTime >= LaunchComponent.UI.UIFormDestroyTime) CanDestroy = true;
    }

    public void OnClose(object? userData)
    {
        _currentCloseTime = 0;
        UIState = UIState.Close;
        UIFormLogic.OnClose(userData);
        ComponentExtension.UIFormClose(SerializeId);
    }

    public void OnDestroy()
    {
        var logic = UIFormLogic;
        Guard.Run(logic.Destroy, "[UIForm] " + AssetsPath + " Destroy");
        if (EngineObject.IsAlive(logic)) EngineObject.DestroyImmediate(logic.GameObject);
        // Comes last, because Clear wipes the path and logic that the steps above read.
        ReferencePool.Release(this, true);
    }

    public void Clear()
    {
        AssetsPath = null!;
        UIFormLogic = null!;
        UIGroup = null!;
        Config = null;
        SerializeId = 0;
        InitDone = false;
        CanDestroy = false;
        UIState = UIState.None;
        // Create does not reset the timer, so it is zeroed here for the next form.
        _currentCloseTime = 0;
    }
}
