/*
 * Walks one start-up from end to end: a settings key points at a faked address, the ciphered text
 * is served there, the scene is built and one step is run without the farmer. The served script
 * binds a remote value, so the assertions can follow it from the table on disk into
 * GainsMultiplier. GameScope comes first because its constructor swaps in the data folder and HTTP
 * client that the later steps use.
 */
using Furrowfield.Engine;
using Furrowfield.Play;

namespace Furrowfield.Tests;

/// <summary>The game scene as the app builds it, starting with a downloaded, ciphered configuration.</summary>
[Collection("Game")]
public sealed class ConfigStartUpTests : IDisposable
{
    private const string Served = """
        panel D
        #script
        MoravelConfigMapper.Instance.Bind("f_gains_multiplier", "GameController.GainsMultiplier = $val");
        MoravelConfigMapper.Instance.Apply();
        #endscript
        """;

    private readonly GameScope _scope = new();

    public void Dispose()
    {
        // The parsed panels and global set are static, so an empty text is parsed to leave none
        // for the next test.
        new ConfigManager().ParseConfig("");
        File.Delete(_scope.FileOf(RemoteVariables.FileName));
        RemoteVariables.Clear();
        _scope.Dispose();
    }

    [Fact]
    public void TheGameStartsWithTheDownloadedPanelAndItsBoundRemoteValue()
    {
        Application.Settings.SetString(ConfigManager.UrlSetting, "https://cfg.test/furrowfield.bin");
        // the SDK mirrors its remote variables into the "DV_" settings that bindings read
        RemoteVariables.Clear();
        File.WriteAllText(_scope.FileOf(RemoteVariables.FileName), """{ "F_GAINS_MULTIPLIER": 2.5 }""");
        _scope.Http.Route("https://cfg.test/", 200, ConfigManager.Encrypt(Served));
        GameEntry.LoadTables();
        GameEntry.Build(_scope.Scene);

        new PlaySession(_scope.Scene, _scope.Clock).Step(withFarmer: false);

        Assert.True(GameManagerBase.IsGameInitialized);
        Assert.Equal("D", GameManager<FarmSave>.Instance!.GetSave()!.ABTestPanel);
        Assert.Equal(2.5, GameController.GainsMultiplier);
        Assert.True(_scope.Log.Contains("Moravel binding > DV_F_GAINS_MULTIPLIER = 2.5"));
        // The cached copy on disk is still ciphered, so it is compared after decrypting.
        Assert.Equal(Served, ConfigManager.Decrypt(File.ReadAllBytes(_scope.FileOf("config.txtr"))));
        Assert.True(!_scope.Log.OfLevel(LogLevel.Error).Any(), string.Join("\n", _scope.Log.OfLevel(LogLevel.Error).Select(e => e.Message)));
        Assert.Empty(_scope.Log.OfLevel(LogLevel.Exception));
    }
}
