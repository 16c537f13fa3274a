/*
 * Builds the view model for each WeaponModel value on a holder of its own in a headless session,
 * then checks its renderer count, layer and muzzle position.
 */
using Outbreak.Engine.Automation;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;


namespace Outbreak.FirstPerson.Tests;

public sealed class ViewModelTests
{
    [Fact]
    public void Every_gun_is_a_few_draw_calls_on_the_view_layer_with_the_muzzle_past_its_front()
    {
        using var session = new HeadlessSession(sm => sm.Register(0, "Guns", () => { }));
        session.Load(0);
        foreach (var kind in Enum.GetValues<WeaponModel>())
        {
            var holder = new SceneObject("Holder " + kind).Transform;
            var (model, muzzle) = FPRig.BuildViewModel(holder, kind, new Color(0.3f, 0.3f, 0.32f));
            var parts = model.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            Assert.InRange(parts.Count(), 1, 4);
            Assert.All(parts, r => Assert.Equal(Layers.Weapon, r.SceneObject.Layer));
            // Forward is negative Z, so the lowest Z is the gun's front; with the front at -0.50
            // the muzzle must be at -0.48 or further forward.
            var front = parts.Min(r => r.WorldBounds.Min.Z);
            Assert.True(muzzle.Position.Z <= front + 0.02f, $"{kind}: muzzle at {muzzle.Position.Z}, gun reaches {front}");
        }
    }
}
