/*
 * Hands the container the settings objects it was constructed with, so code that resolves them
 * shares those instances. GameplayScene installs it ahead of the scene installers, because
 * GameplaySceneInstaller has CharacterSettings injected and throws when that yields no player
 * template.
 */
using Brindlecote.Engine.Injection;

namespace Brindlecote.Idler;

/// <summary>The authored settings records, each bound as one shared instance unless something else already binds it.</summary>
public sealed class GameSettingsInstaller : IInstaller
{
    private readonly ResourceIconsSettings resourceIcons;
    private readonly CharacterSettings characterSettings;
    private readonly UpgradesSettings upgradesSettings;

    public GameSettingsInstaller(ResourceIconsSettings resourceIcons, CharacterSettings characterSettings, UpgradesSettings upgradesSettings)
    {
        ArgumentNullException.ThrowIfNull(resourceIcons);
        ArgumentNullException.ThrowIfNull(characterSettings);
        ArgumentNullException.ThrowIfNull(upgradesSettings);
        this.resourceIcons = resourceIcons;
        this.characterSettings = characterSettings;
        this.upgradesSettings = upgradesSettings;
    }

    /// <summary>
    /// Gives back the constructor's object, even when an earlier binding won and the container
    /// resolves another.
    /// </summary>
    public ResourceIconsSettings ResourceIcons => resourceIcons;

    public CharacterSettings CharacterSettings => characterSettings;

    public UpgradesSettings UpgradesSettings => upgradesSettings;

    public void InstallBindings(Container container)
    {
        ArgumentNullException.ThrowIfNull(container);
        // Each record is checked separately: binding one type beforehand replaces that record
        // alone, and the others still come from here.
        container.Bind<ResourceIconsSettings>().FromInstance(resourceIcons).IfNotBound();
        container.Bind<CharacterSettings>().FromInstance(characterSettings).IfNotBound();
        container.Bind<UpgradesSettings>().FromInstance(upgradesSettings).IfNotBound();
    }
}
