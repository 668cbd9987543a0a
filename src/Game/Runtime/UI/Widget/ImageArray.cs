using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>An image that shows one of its template's sprites and one of its colours, picked by index.</summary>
public sealed class ImageArray : Image
{
    [SerializeField] int _index;
    [SerializeField] Sprite[] _sprite = [];
    [SerializeField] int _colorIndex;
    [SerializeField] Color[] _color = [];
    int _useIndex = -1;
    int _useColorIndex = -1;

    public int SetSpriteIndex(int index, bool v)
    {
        if (index == _useIndex && !v) return index;
        _index = index;
        _useIndex = index;
        if (index >= 0 && index < _sprite.Length) Sprite = _sprite[index];
        return _sprite.Length == 0 ? -1 : Math.Clamp(index, 0, _sprite.Length - 1);
    }

    public void SetColorIndex(int index, bool v)
    {
        if (index == _useColorIndex && !v) return;
        _colorIndex = index;
        _useColorIndex = index;
        if (_color != null && index >= 0 && index < _color.Length) Color = _color[index];
    }

    public Sprite[] GetAllSprite() => _sprite;

    public void SetSprites(Sprite[] sprites, Color[] colors)
    {
        _sprite = sprites;
        _color = colors;
    }
}
