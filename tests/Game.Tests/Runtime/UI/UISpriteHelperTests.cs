/*
 * Checks how UISpriteHelper derives an atlas path from a sprite path and fills Image components
 * once that atlas has loaded. Each loading test builds bare images with NewImage, requests icons
 * from the PropIcon folder and pumps frames until a sprite or a failure appears.
 */
using Native.UI;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.UI;

public class UISpriteHelperTests : ShippedUITest
{
    const string PropIcon = "Assets/AssetBundleRes/Main/Sprites/PropIcon/{0}.png";

    static Image NewImage(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Image>();
    }

    [Fact]
    public void The_atlas_is_the_one_named_after_the_sprite_s_folder()
    {
        var data = UISpriteHelper.DataOf(string.Format("Assets/AssetBundleRes/Main/Sprites/ShopUIForm/box{0}.png", 2));
        Assert.Equal("Assets/AssetBundleRes/Main/Sprites/ShopUIForm/ShopUIForm.spriteatlas", data.AtlasPath);
        // Backslashes must lead to the same atlas path as forward slashes.
        Assert.Equal("Assets/AssetBundleRes/Main/Sprites/ShopUIForm/ShopUIForm.spriteatlas", UISpriteHelper.DataOf(@"Assets\AssetBundleRes\Main\Sprites\ShopUIForm\x.png").AtlasPath);
    }

    [Fact]
    public void Requests_before_the_atlas_arrives_are_all_served_when_it_does_and_later_ones_at_once()
    {
        var first = NewImage("first");
        var second = NewImage("second");
        UISpriteHelper.LoadIcon(first, PropIcon, [2]);
        UISpriteHelper.LoadIcon(second, PropIcon, [2]);
        // Still null straight after the request: the sprite is set only in a later frame.
        Assert.Null(first.Sprite);
        Assert.True(FramesUntil(() => second.Sprite != null));
        Assert.Equal("2", first.Sprite!.Name);
        Assert.Same(first.Sprite, second.Sprite);

        var third = NewImage("third");
        UISpriteHelper.LoadIcon(third, string.Format(PropIcon, 2), true);
        // No frame is pumped before this, so a loaded atlas must serve the request within the
        // call. The size check below shows that passing true also resizes the image to the sprite.
        Assert.Same(first.Sprite, third.Sprite);
        Assert.Equal(new System.Numerics.Vector2(first.Sprite.Rect.Width, first.Sprite.Rect.Height), third.RectTransform.SizeDelta);
    }

    [Fact]
    public void A_sprite_missing_from_its_atlas_fails_for_good_and_leaves_the_image_alone()
    {
        var image = NewImage("img");
        UISpriteHelper.LoadIcon(image, PropIcon, [99]);
        var data = UISpriteHelper.DataOf(string.Format(PropIcon, 99));
        Assert.True(FramesUntil(() => data.Failed));
        UISpriteHelper.LoadIcon(image, PropIcon, [99]);
        // Ten more frames give a repeated request the chance to change the image, which it must
        // not do.
        for (int i = 0; i < 10; i++) Frame();
        Assert.Null(image.Sprite);
    }

    [Fact]
    public void An_image_destroyed_while_its_atlas_loads_is_not_touched()
    {
        var image = NewImage("gone");
        var kept = NewImage("kept");
        UISpriteHelper.LoadIcon(image, PropIcon, [3]);
        UISpriteHelper.LoadIcon(kept, PropIcon, [3]);
        EngineObject.DestroyImmediate(image.GameObject);
        // Both images wait for the same atlas, so once the kept one has its sprite, the destroyed
        // one's turn would have come too.
        Assert.True(FramesUntil(() => kept.Sprite != null));
        Assert.Empty(Errors);
    }
}
