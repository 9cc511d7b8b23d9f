/*
 * Tests EffectCatalogue, which looks up ammunition, particle effects and power-ups by id, on a
 * ContentFixture and without a registry. One test uses lists with repeated ids to see what is kept
 * and logged, the other a fixture without references to see how the lookups fail.
 */
using Qv.Client.Content;

namespace Qv.Client.Tests.Content;

public class EffectCatalogueTests
{
    /// <summary>
    /// Bullet and 42 are each listed twice, one duplicate for each of two tables; the Bullet paths
    /// tell its entries apart.
    /// </summary>
    static readonly Dictionary<string, string> Files = new()
    {
        [ContentInfoReferences.ListPath] = """
            {
              "ammo": [ { "id": "Bullet", "bluePrefabPath": "first" }, { "id": "Laser" }, { "id": "Bullet", "bluePrefabPath": "second" } ],
              "particleEffects": [ { "id": "CarCollisionParticles" }, { "id": 42 }, { "id": 42 } ],
              "powerUps": [ { "id": "Missile", "availableClassic": true }, { "id": "Shield", "availableZaveVodeze": true } ]
            }
            """,
    };

    [Fact]
    public void Tables_are_built_once_keeping_the_first_of_an_id_and_reporting_the_second_once()
    {
        var content = new ContentFixture(Files);
        var effects = new EffectCatalogue(content);
        using var log = new LogCapture();

        // Compares with entry 0 of the list by reference, so the later Bullet cannot have replaced
        // it.
        Assert.Same(content.ContentInfoReferencesAsset!.AmmoContentInfoEntries[0], effects.GetAmmoInfo(AmmoID.Bullet));
        Assert.NotNull(effects.GetParticleEffectInfo((ParticleEffectID)42));
        // Two reads must return one table; rebuilding it would also log the duplicate again.
        Assert.Same(effects.AmmoContentInfo, effects.AmmoContentInfo);
        Assert.Equal(new[] { AmmoID.Bullet, AmmoID.Laser }, effects.GetAmmoInfos().Select(ammo => ammo.ID));
        // One message per duplicate, although both tables have been used by now. The value 42 has
        // no enum name, so it prints as a number.
        Assert.Equal(new[]
        {
            "ammo content info look-up table already contains entry for Bullet",
            "particle effect info look-up table already contains entry for 42",
        }, log.Errors);

        Assert.Null(effects.GetParticleEffectInfo(ParticleEffectID.TyreSparksIce));
        Assert.Equal("couldn't find particle effect with id: TyreSparksIce", log.Errors[^1]);
        Assert.Equal(new[] { PowerUpId.Missile }, effects.GetClassicPowerUps().Select(powerUp => powerUp.ID));
        Assert.Equal(new[] { PowerUpId.Shield }, effects.GetZaveVodezePowerUps().Select(powerUp => powerUp.ID));
        // No power-up in the file sets that flag, and the result is empty, not null.
        Assert.Empty(effects.GetMidgetTRexPowerUps());
    }

    /// <summary>
    /// Absent references are a setup error and not a missing id, so the lookups throw instead of
    /// logging and returning null. The message must name the registry object that lacks them.
    /// </summary>
    [Fact]
    public void Without_references_every_lookup_fails_naming_the_registry()
    {
        var effects = new EffectCatalogue(new ContentFixture(null));
        Action[] lookups =
        [
            () => effects.GetAmmoInfo(AmmoID.Bullet),
            () => effects.GetParticleEffectInfo(ParticleEffectID.TyreSparksIce),
            () => effects.GetPowerUp(PowerUpId.Missile),
            () => effects.GetClassicPowerUps(),
        ];
        foreach (Action lookup in lookups)
            Assert.Contains("#ResourceManagerMono", Assert.Throws<InvalidOperationException>(lookup).Message);
    }
}
