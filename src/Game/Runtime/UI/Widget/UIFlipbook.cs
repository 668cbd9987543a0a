using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>
/// Plays a row of sprites on its image on scaled time, the UI's stand-in for a particle burst: optionally growing
/// over its life and fading out on the last frames. A one-shot flipbook ends hidden.
/// </summary>
public sealed class UIFlipbook : Behaviour
{
    [SerializeField] Sprite[] _frames = [];
    [SerializeField] float _frameTime = 0.06f;
    [SerializeField] bool _loop = false;
    [SerializeField] float _startScale = 1f;
    [SerializeField] float _endScale = 1f;
    [SerializeField] float _fadeFrom = 1f;

    Image? _image;
    float _time;
    float _baseAlpha = -1;

    float Life => _frames.Length * _frameTime;

    public void Restart()
    {
        _time = 0;
        Apply();
    }

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void OnEnable() => Restart();

    protected override void Update()
    {
        _time += Time.DeltaTime;
        Apply();
    }

    void Apply()
    {
        _image ??= GetComponent<Image>();
        if (_image == null || _frames.Length == 0) return;
        if (_baseAlpha < 0) _baseAlpha = _image.Color.A;
        float life = Life;
        float t = _loop ? _time % life : MathF.Min(_time, life);
        int frame = Math.Min((int)(t / _frameTime), _frames.Length - 1);
        _image.Sprite = _frames[frame];
        float k = life > 0 ? t / life : 1;
        float scale = _startScale + (_endScale - _startScale) * (_loop ? 1 : k);
        Transform.LocalScale = new System.Numerics.Vector3(scale);
        float alpha = _loop || k < _fadeFrom ? 1 : MathF.Max(0, 1 - (k - _fadeFrom) / (1 - _fadeFrom));
        if (!_loop && _time >= life) alpha = 0;
        _image.Color = _image.Color.WithAlpha(_baseAlpha * alpha);
    }
}
