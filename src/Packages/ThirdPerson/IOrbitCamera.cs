using System.Numerics;

namespace Zonefall.Packages.ThirdPerson;

/// <summary>What the package asks of the game's orbit camera: offsets, field of view, direction lock and horizontal clamp.</summary>
/// <remarks>The camera itself belongs to the game; the package reaches it through this so it never names a game class.</remarks>
public interface IOrbitCamera
{
    /// <summary>Horizontal orbit angle in degrees (world yaw).</summary>
    float GetH { get; }

    void SetTargetOffsets(Vector3 newPivotOffset, Vector3 newCamOffset);
    void ResetTargetOffsets();
    void ResetYCamOffset();
    void SetYCamOffset(float y);
    void SetXCamOffset(float x);
    void SetFOV(float customFOV);
    void ResetFOV();
    void SetMaxVerticalAngle(float angle);
    void ResetMaxVerticalAngle();
    void LockOnDirection(Vector3 direction);
    void UnlockOnDirection();
    void ToggleClampHorizontal(float LeftAngle = 0, float RightAngle = 0, Vector3 fwd = default);
}
