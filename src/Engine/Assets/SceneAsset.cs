using TileLegion.Engine.Core;
using TileLegion.Engine.Documents;

namespace TileLegion.Engine.Assets;

/// <summary>A scene document kept as text until it is loaded into the scene list.</summary>
public sealed class SceneAsset : IAsset
{
    public SceneAsset(string assetPath, string text)
    {
        AssetPath = assetPath;
        Text = text;
    }

    public string AssetPath { get; }
    public string? SubName => null;
    public string Text { get; }

    /// <summary>Builds the scene's objects as a new loaded scene (main thread).</summary>
    public Scene Load(bool makeActive = true)
    {
        var roots = SceneDocument.ReadObjects(Text, AssetPath);
        return SceneManager.AddScene(Path.GetFileNameWithoutExtension(AssetPath), AssetPath, roots, makeActive);
    }
}
