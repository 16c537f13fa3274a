/*
 * Checks a registry that maps names to makers and builds an asset when it is first asked for. Add
 * stores a maker, Get runs it and keeps the result, and Unload drops the result but keeps the
 * maker, so a later Get builds again. The tests create their own registries, but Mesh.Released and
 * Texture2D.Released are static events, so a handler left attached would outlive its test.
 */
using Outbreak.Engine.Core;
using Outbreak.Engine.Rendering;

namespace Outbreak.Engine.Tests.Core;

public sealed class AssetsTests
{
    [Fact]
    public void A_maker_runs_on_the_first_get_only_even_when_many_threads_ask_at_once()
    {
        var made = 0;
        var assets = new Assets()
            .Add("quad", () =>
            {
                Interlocked.Increment(ref made);
                // Keeps the maker busy long enough for other threads to call Get while it runs;
                // without the pause, a missing lock could go unnoticed.
                Thread.Sleep(20);
                return Primitives.Quad();
            })
            .Add("sky", () => new Texture2D(4, 4, "sky"));
        Assert.Equal(0, made);
        Assert.False(assets.IsLoaded("quad"));

        var got = new Mesh[8];
        Parallel.For(0, got.Length, i => got[i] = assets.Get<Mesh>("quad"));
        Assert.Equal(1, made);
        Assert.All(got, m => Assert.Same(got[0], m));
        Assert.True(assets.IsLoaded("quad"));
        Assert.False(assets.IsLoaded("sky"));
        Assert.Equal(["quad", "sky"], assets.Names);
    }

    [Fact]
    public void Unloading_releases_meshes_and_textures_and_the_next_get_builds_them_afresh()
    {
        var assets = new Assets()
            .Add("quad", () => Primitives.Quad())
            .Add("sky", () => new Texture2D(4, 4, "sky"))
            .Add("never used", () => new Texture2D(4, 4, "unused"));
        var mesh = assets.Get<Mesh>("quad");
        var texture = assets.Get<Texture2D>("sky");
        var meshes = new List<int>();
        var textures = new List<int>();
        // The events are static, so releases from tests on other threads can arrive here too.
        // Hence the locks, and a check that the list contains the id rather than equals it.
        void OnMesh(int id) { lock (meshes) meshes.Add(id); }
        void OnTexture(int id) { lock (textures) textures.Add(id); }
        Mesh.Released += OnMesh;
        Texture2D.Released += OnTexture;
        try
        {
            assets.Unload("quad");
            lock (meshes) Assert.Contains(mesh.Id, meshes);
            Assert.False(assets.IsLoaded("quad"));
            Assert.NotSame(mesh, assets.Get<Mesh>("quad"));

            // This also passes over "never used", whose maker has not run and which has nothing to
            // release.
            assets.UnloadAll();
            lock (textures) Assert.Contains(texture.Id, textures);
            Assert.All(assets.Names, n => Assert.False(assets.IsLoaded(n)));
        }
        finally
        {
            Mesh.Released -= OnMesh;
            Texture2D.Released -= OnTexture;
        }
    }

    [Fact]
    public void Families_too_large_to_list_join_on_first_ask()
    {
        var assets = new Assets();
        var first = assets.GetOrAdd("ladder 3", () => new Texture2D(1, 3, "ladder"));
        // The second maker is ignored because the name is taken: the 1x3 texture comes back, not a
        // 1x9 one.
        Assert.Same(first, assets.GetOrAdd("ladder 3", () => new Texture2D(1, 9, "other")));
        Assert.Equal(["ladder 3"], assets.Names);
    }

    [Fact]
    public void Mistakes_are_refused_with_the_asset_named_and_a_failed_build_is_tried_again()
    {
        var tries = 0;
        var assets = new Assets()
            .Add("sky", () => new Texture2D(4, 4, "sky"))
            .Add("nothing", () => (Mesh)null!)
            .Add("flaky", () => ++tries == 1 ? throw new InvalidOperationException("disk on fire") : new Texture2D(1, 1));

        Assert.Contains("'moon'", Assert.Throws<KeyNotFoundException>(() => assets.Get<Texture2D>("moon")).Message);
        Assert.Contains("'sky' is a Texture2D, not a Mesh", Assert.Throws<InvalidOperationException>(() => assets.Get<Mesh>("sky")).Message);
        Assert.Contains("'sky'", Assert.Throws<ArgumentException>(() => assets.Add("sky", () => new Texture2D(1, 1))).Message);
        Assert.Contains("'nothing'", Assert.Throws<InvalidOperationException>(() => assets.Get<Mesh>("nothing")).Message);
        // The first try throws and the second succeeds, so the next line passes only if the
        // failure was not cached.
        Assert.Throws<InvalidOperationException>(() => assets.Get<Texture2D>("flaky"));
        Assert.NotNull(assets.Get<Texture2D>("flaky"));
    }
}
