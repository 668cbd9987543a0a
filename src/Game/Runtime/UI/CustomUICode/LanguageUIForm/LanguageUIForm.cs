/*
 * Wires five buttons, numbered like the LanguageType values 1 to 5, to a callback received as the
 * open argument. A press runs Choose, which calls that callback and then redraws the check marks;
 * the picker stays open until it is closed. Listeners are added in OnOpen and removed in OnClose.
 */
using TileLegion.Engine.Core;

namespace Native.UI;

/// <summary>The language picker: each of the five buttons hands its language to whoever opened the picker, and a check marks the current one.</summary>
public partial class LanguageUIForm : UIFormLogic
{
    Action<LanguageType>? _setLanguage;
    Action? _close;
    readonly Action[] _choose = new Action[5];

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _close = CloseSelf;
        for (int n = 1; n <= 5; n++)
        {
            // A copy for each pass: the lambdas would otherwise share n, which is 6 once the loop
            // ends.
            var language = (LanguageType)n;
            _choose[n - 1] = () => Choose(language);
        }
    }

    TileLegion.Engine.UI.Button LanguageButton(int n) => n switch
    {
        1 => _btn_language_1!, 2 => _btn_language_2!, 3 => _btn_language_3!, 4 => _btn_language_4!, _ => _btn_language_5!,
    };

    GameObject Check(int n) => (n switch
    {
        1 => _rect_check_1!, 2 => _rect_check_2!, 3 => _rect_check_3!, 4 => _rect_check_4!, _ => _rect_check_5!,
    }).GameObject;

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _btnBg!.OnClick.AddListener(_close!);
        _btn_close!.OnClick.AddListener(_close!);
        for (int n = 1; n <= 5; n++) LanguageButton(n).OnClick.AddListener(_choose[n - 1]);
        // Any other argument becomes null, and a press then only redraws the marks.
        _setLanguage = userData as Action<LanguageType>;
        FreshCheck();
    }

    public override void OnClose(object? userData)
    {
        base.OnClose(userData);
        _btnBg!.OnClick.RemoveListener(_close!);
        _btn_close!.OnClick.RemoveListener(_close!);
        for (int n = 1; n <= 5; n++) LanguageButton(n).OnClick.RemoveListener(_choose[n - 1]);
        _setLanguage = null;
    }

    void Choose(LanguageType language)
    {
        // Must run before FreshCheck, which reads the current language back from ConfigManager.
        _setLanguage?.Invoke(language);
        FreshCheck();
    }

    /// <summary>Shows the check mark of the language the game speaks now, whatever the callback did.</summary>
    public void FreshCheck()
    {
        var current = ConfigManager.Instance.CurrentLanguageType;
        // A current value of 3 shows the third mark alone; one outside 1 to 5 shows none.
        for (int n = 1; n <= 5; n++) Check(n).SetActive((int)current == n);
    }
}
