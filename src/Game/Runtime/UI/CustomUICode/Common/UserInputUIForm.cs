/*
 * Asks for one or more values and passes the typed texts to a callback. OnOpen requests a row per
 * prompt, and _placeRow puts each spawned row under _rect_rows and into _rows, which Done reads.
 * The form owns its InternalData while open, and OnClose releases it.
 */
using Native.Resource;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>One input row per prompt; done hands the typed texts back in prompt order.</summary>
public partial class UserInputUIForm : UIFormLogic
{
    InternalData? _data;
    readonly List<UserInputUIItem> _rows = new();
    Action? _done;
    LoadAssetCallback? _placeRow;

    public IReadOnlyList<UserInputUIItem> Rows => _rows;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _done = Done;
        _placeRow = new LoadAssetCallback((_, item, _, _) =>
        {
            var row = (UserInputUIItem)item;
            row.Transform.SetParent(_rect_rows, false);
            _rows.Add(row);
        });
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _btn_done!.OnClick.AddListener(_done!);
        _btn_close!.OnClick.AddListener(CloseSelfAction);
        _data = userData as InternalData;
        _rows.Clear();
        foreach (var prompt in _data?.PreTxts ?? []) SpawnUIItem<UserInputUIItem>(_placeRow, prompt);
    }

    void Done()
    {
        // A blank field still takes its slot: typing 5 in the first of two rows gives 5 and then
        // an empty text.
        var texts = new object[_rows.Count];
        for (int i = 0; i < _rows.Count; i++) texts[i] = _rows[i].Typed;
        var callback = _data?.Callback;
        // The callback runs before CloseSelf, because OnClose releases _data. The close button
        // does not pass through here, so it reports nothing, and a box without prompts only
        // closes.
        if (_data != null && _data.PreTxts.Length > 0) callback?.Invoke(texts);
        CloseSelf();
    }

    public override void OnClose(object? userData)
    {
        base.OnClose(userData);
        _btn_done!.OnClick.RemoveListener(_done!);
        _btn_close!.OnClick.RemoveListener(CloseSelfAction);
        _rows.Clear();
        if (_data != null) ReferencePool.Release(_data, true);
        _data = null;
    }
}

/// <summary>One prompt with its input field.</summary>
public partial class UserInputUIItem : UIItemLogic
{
    public string Typed => _input!.Text;

    public override void OnSpawn(UIFormLogic? logic, object? userData)
    {
        base.OnSpawn(logic, userData);
        _tMesh_prompt!.Text = DialogText.Translate(userData);
        _input!.Text = "";
    }
}
