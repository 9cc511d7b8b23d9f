/*
 * Checks how the shipped configuration is loaded from its archive. A loader that met a damaged
 * file keeps that verdict and does not try again, while a sound loader sets
 * SharedGameConfig.Current for the others too. The constructor clears the current configuration so
 * that the test starts with none.
 */
using Qv.Client.App;
using Qv.Client.Tests.Content;
using Qv.Shared.Config;

namespace Qv.Client.Tests.App;

public sealed class ShippedConfigTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "qv-shipped-" + Guid.NewGuid().ToString("N"));

    public ShippedConfigTests()
    {
        Directory.CreateDirectory(_folder);
        // This test's own current configuration, as each game has.
        SharedGameConfig.ResetCurrent();
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_damaged_archive_is_remembered_and_not_read_again_while_a_sound_one_becomes_current()
    {
        byte[] bytes = File.ReadAllBytes(ShippedConfig.DefaultPath);
        string truncated = Path.Combine(_folder, "SharedGameConfig.zqa");
        // Half of a real archive is a file that opens but cannot be complete.
        File.WriteAllBytes(truncated, bytes[..(bytes.Length / 2)]);
        var damaged = new ShippedConfig { ShippedConfigPath = truncated };
        using var log = new LogCapture();

        Assert.False(damaged.TryUseShippedConfig());
        Assert.NotNull(damaged.ConfigDamage);
        damaged.ShippedConfigPath = ShippedConfig.DefaultPath;
        // The path now leads to the sound archive, yet the remembered damage still refuses it, and
        // no second error is logged.
        Assert.False(damaged.TryUseShippedConfig());
        Assert.Null(SharedGameConfig.Current);
        Assert.Single(log.Errors);
        Assert.StartsWith("#OnlineManager - The game's configuration is damaged: ", log.Errors[0]);

        var sound = new ShippedConfig();
        Assert.True(sound.TryUseShippedConfig());
        Assert.NotNull(SharedGameConfig.Current);
        Assert.Null(sound.ConfigDamage);
        // With a current configuration set by the other loader, the damaged one succeeds as well.
        Assert.True(damaged.TryUseShippedConfig());
    }
}
