using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>An image that shows one of its template's sprites and one of its colours, picked by index.</summary>
// The lists are saved as _sprites and _colors: the image itself already saves its shown sprite and colour as _sprite and _color.
public sealed class ImageArray : Image
{
    [SerializeField] int _index;
    [SerializeField] Sprite[] _sprites = [];
    [SerializeField] int _colorIndex;
    [SerializeField] Color[] _colors = [];
    int _useIndex = -1;
    int _useColorIndex = -1;

    public int SpriteIndex => _index;
    public int ColorIndex => _colorIndex;

    public int SetSpriteIndex(int index, bool v)
    {
        if (index == _useIndex && !v) return index;
        _index = index;
        _useIndex = index;
        if (index >= 0 && index < _sprites.Length) Sprite = _sprites[index];
        return _sprites.Length == 0 ? -1 : Math.Clamp(index, 0, _sprites.Length - 1);
    }

    public void SetColorIndex(int index, bool v)
    {
        if (index == _useColorIndex && !v) return;
        _colorIndex = index;
        _useColorIndex = index;
        if (_colors != null && index >= 0 && index < _colors.Length) Color = _colors[index];
    }

    public Sprite[] GetAllSprite() => _sprites;

    public void SetSprites(Sprite[] sprites, Color[] colors)
    {
        _sprites = sprites;
        _colors = colors;
    }
}
