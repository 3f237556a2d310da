using System.Numerics;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Misc;

/// <summary>Keeps the object showing the same face to the camera however its parents turn (after all updates).</summary>
public class ForceRotationIdentity : Component
{
    public Camera mainCamera;

    protected override void LateUpdate()
    {
        if (!mainCamera.IsAlive()) mainCamera = Camera.Main;
        var camera = mainCamera.IsAlive() ? mainCamera.Transform.Rotation : Quaternion.Identity;
        Transform.Rotation = Quaternion.Identity * camera;
    }
}
