namespace Game.vehicle;

public sealed partial class Car
{
    // Steps of the physics step that belong to other parts of the car; each is filled in by its own partial file.
    partial void UpdateAIVisibility();
    partial void DriveByComputer();
    partial void AimWeapon();
    partial void MoveCameraMount();
    partial void FollowRemote();
    public partial void Kill();
}
