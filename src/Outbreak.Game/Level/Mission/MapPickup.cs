using Outbreak.Engine.Audio;
using Outbreak.Engine.Core;
using Outbreak.FirstPerson;

namespace Outbreak.Game.Level.Mission;

/// <summary>A usable map that simply disappears when taken.</summary>
public sealed class MapPickup : Component
{
    public Transform? myTransform;
    public AudioClip? pickupSound;

    private FPPlayer? player;

    /// <summary>The player that took the map last (the camera's player before that).</summary>
    public FPPlayer? Player => player;

    protected override void OnStart()
    {
        myTransform = Transform;
        var view = Pickups.PlayerCamera();
        player = view?.Player?.GetComponent<FPPlayer>();
        Pickups.IgnorePlayer(this, view);
    }

    public void PickUpItem(SceneObject user)
    {
        player = user?.GetComponent<FPPlayer>();
        PositionalSound.PlayAt(pickupSound, Transform.Position, SoundPreset.Impact);
        SceneObject.Destroy(SceneObject);
    }

    public void FreePooledObjects() => Pickups.FreePooledObjects(this);
}
