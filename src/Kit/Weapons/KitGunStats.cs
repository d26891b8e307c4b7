namespace Ironyard.Kit.Weapons;

/// <summary>
/// One gun's handling, as the catalog lists it. A <see cref="KitWeapon"/> copies these into its
/// public fields when it is set up, so a level can still tune each weapon on its own.
/// </summary>
/// <param name="Index">Gun number, 0 to 9 (the place in the gun shop).</param>
/// <param name="Name">Display name.</param>
/// <param name="Class">Family of the gun.</param>
/// <param name="Magazine">Rounds per magazine.</param>
/// <param name="Reserve">Rounds carried besides the magazine at the start.</param>
/// <param name="Damage">Damage per bullet (per pellet for shotguns).</param>
/// <param name="Range">How far a bullet reaches, in metres.</param>
/// <param name="RoundsPerMinute">Top rate of fire.</param>
/// <param name="Automatic">Keeps firing while the trigger is held.</param>
/// <param name="Pellets">Bullets per shot (more than one for shotguns).</param>
/// <param name="ReloadTime">Seconds for one reload.</param>
/// <param name="ShotSound">Clip name of the shot.</param>
/// <param name="HipSpread">Cone half-angle in degrees when firing from the hip, at rest.</param>
/// <param name="SpreadPerShot">Degrees the cone opens with every shot of sustained fire.</param>
/// <param name="MaxSpread">Cone half-angle the sustained fire cannot exceed.</param>
/// <param name="Recoil">Degrees the view kicks up per shot.</param>
/// <param name="ZoomFieldOfView">Field of view while aiming (a scope for sniper rifles).</param>
/// <param name="HasScope">Aiming looks through a scope (the HUD draws the overlay, the gun is hidden).</param>
/// <param name="RoundsPerReload">Rounds one reload loads (shells one at a time for a pump gun); 0 means a whole magazine.</param>
/// <param name="PelletSpread">Cone half-angle in degrees of a shotgun's pellet pattern around the aim.</param>
public readonly record struct KitGunStats(
    int Index,
    string Name,
    KitGunClass Class,
    int Magazine,
    int Reserve,
    float Damage,
    float Range,
    float RoundsPerMinute,
    bool Automatic,
    int Pellets,
    float ReloadTime,
    string ShotSound,
    float HipSpread,
    float SpreadPerShot,
    float MaxSpread,
    float Recoil,
    float ZoomFieldOfView,
    bool HasScope,
    int RoundsPerReload = 0,
    float PelletSpread = 0f)
{
    /// <summary>Seconds between two shots at the top rate.</summary>
    public float ShotInterval => RoundsPerMinute > 0f ? 60f / RoundsPerMinute : 0.1f;

    public bool IsSniper => Class == KitGunClass.SniperRifle;
}
