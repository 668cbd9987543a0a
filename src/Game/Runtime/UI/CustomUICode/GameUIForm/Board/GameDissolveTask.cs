using System.Collections;

namespace Native.UI;

/// <summary>
/// Runs the dissolve loop of one swap on the battle screen: every pass dissolves the lines, lets the tiles fall
/// and grows new ones, until no line is left.
/// </summary>
public sealed class GameDissolveTask : GameTaskBase
{
    GameUIForm? _uiForm;

    public static GameDissolveTask Create(GameUIForm uiForm)
    {
        var task = ReferencePool.Acquire<GameDissolveTask>();
        task._uiForm = uiForm;
        return task;
    }

    public override void Clear()
    {
        base.Clear();
        _uiForm = null;
    }

    public override void OnStart()
    {
        State = GameTaskState.Running;
        _uiForm!.StartCoroutine(Loop());
    }

    public override void OnComplete()
    {
        base.OnComplete();
        if (_uiForm != null) _uiForm.CanMove = true;
    }

    IEnumerator Loop()
    {
        var form = _uiForm!;
        if (!form.CheckDissolve())
        {
            // The chain ends here; a board left without any swap is dealt again before the player gets it back.
            if (!form.Check()) yield return form.ReshuffleBoard();
            OnComplete();
            form.GenBuildingUI();
            yield break;
        }
        form.CountDissolvePass();
        yield return form.PlayDissolveAnimation();
        yield return form.GeneratorNew();
        form.Check();
        form.StartCoroutine(Loop());
    }
}
