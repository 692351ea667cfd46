namespace Brindlecote.Engine.Injection;

/// <summary>
/// Declares a group of bindings. An installer may be a plain object (a settings record that binds
/// itself) or a scene component; <see cref="Container.Install"/> injects it with what earlier
/// installers bound before it declares its own bindings.
/// </summary>
public interface IInstaller
{
    void InstallBindings(Container container);
}
