namespace Furrowfield.Tests;

/// <summary>A configuration that is loaded at once, turns loaded when told and chooses a given panel; it loads nothing.</summary>
public sealed class TestConfigManager : ConfigManager
{
    public string? Panel;
    public List<string>? Steps;

    public TestConfigManager() => IsLoaded = true;

    protected override void Start() { }

    public void SetLoaded(bool loaded) => IsLoaded = loaded;

    public override string DecidePanel(string previousPanel)
    {
        Steps?.Add("DecidePanel");
        return Panel ?? previousPanel;
    }

    public override void ApplyPanel(string panel) => Steps?.Add("ApplyPanel " + panel);
}
