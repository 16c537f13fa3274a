/*
 * Fetches each catalogued asset of the game and the first-person framework by name, checks that a
 * second fetch gives the same object, and then checks by type that it is not empty.
 */
using Outbreak.Engine.Audio;
using Outbreak.Engine.Core;
using Outbreak.Engine.Rendering;
using Outbreak.FirstPerson;

namespace Outbreak.Game.Tests.Art;

public sealed class GameAssetsTests
{
    [Fact]
    public void Every_asset_of_the_game_and_the_framework_builds_once_and_has_something_in_it()
    {
        var shared = GameCatalogue.Shared;
        // A separate catalogue supplies only the names; the assets come from the shared one, which
        // must know them all.
        var listed = GameCatalogue.AddTo(FPAssets.AddTo(new Assets())).Names;
        Assert.NotEmpty(listed);
        foreach (var name in listed)
        {
            var asset = shared.Get<object>(name);
            Assert.Same(asset, shared.Get<object>(name));
            switch (asset)
            {
                case Texture2D t:
                    Assert.True(HasInk(t), $"{name} is blank");
                    break;
                case Material m:
                    Assert.True(m.Texture is null || HasInk(m.Texture), $"{name} shows a blank texture");
                    break;
                case Mesh m:
                    Assert.True(m.Validate() is null && m.TriangleCount > 0, $"{name} has nothing to draw: {m.Validate()}");
                    break;
                case AudioClip c:
                    Assert.True(c.Frames > 0, $"{name} is empty");
                    break;
                // An asset type without a case here fails, so adding one means adding its own
                // check.
                default:
                    Assert.Fail($"{name} is a {asset.GetType().Name}, which this test does not know how to check");
                    break;
            }
        }
    }

    private static bool HasInk(Texture2D t)
    {
        // Looks at the fourth value of each pixel only, so colour alone does not count and a
        // single non-zero value is enough.
        for (var i = 3; i < t.Pixels.Length; i += 4)
            if (t.Pixels[i] != 0) return true;
        return false;
    }
}
