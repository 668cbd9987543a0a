/*
 * Carries the texts, actions and button colours of a confirmation box to ConfirmeUIForm. A Create
 * overload fills a pooled UIFormData, which the form takes as userData in OnOpen. The form reads
 * the actions again on each press and releases the object in OnClose.
 */
namespace Native.UI;

public partial class ConfirmeUIForm
{
    /// <summary>Index of a button's sprite in its sprite list.</summary>
    public enum ButtonColor
    {
        gray = 0,
        blue = 1,
        green = 2,
        mint = 3,
        purple = 4,
        brown = 5,
        red = 6,
    }

    /// <summary>What the confirmation box shows and what its buttons do; back to the pool when the box closes.</summary>
    public sealed class UIFormData : IReference
    {
        public Action<UIFormLogic>? _leftAction;
        public Action<UIFormLogic>? _rightAction;
        public string _leftText = "";
        public string _rightText = "";
        public string _contentText = "";
        public ButtonColor _leftButtonColor;
        public ButtonColor _rightButtonColor;

        public static UIFormData Create(string content, string btnTxt, Action<UIFormLogic>? action, ButtonColor btnColor)
        {
            var d = ReferencePool.Acquire<UIFormData>();
            d._contentText = content;
            d._leftText = btnTxt;
            d._leftAction = action;
            d._leftButtonColor = btnColor;
            return d;
        }

        public static UIFormData Create(string content, string leftBtnTxt, Action<UIFormLogic>? leftAction, string rightBtnTxt,
            Action<UIFormLogic>? rightAction, ButtonColor leftBtnColor, ButtonColor rightBtnColor)
        {
            var d = Create(content, leftBtnTxt, leftAction, leftBtnColor);
            d._rightText = rightBtnTxt;
            d._rightAction = rightAction;
            d._rightButtonColor = rightBtnColor;
            return d;
        }

        /// <summary>
        /// The one-button Create does not set _rightAction, and the form shows the right button
        /// whenever that is not null, so an action left here would bring an old second button back.
        /// Texts and colours stay until a Create overwrites them.
        /// </summary>
        public void Clear()
        {
            _leftAction = null;
            _rightAction = null;
        }
    }
}
