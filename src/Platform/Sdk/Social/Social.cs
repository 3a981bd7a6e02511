using Corvane.Platform.Core;

namespace Corvane.Platform.Sdk.Social;

/// <summary>The running engine's social SDK; the desktop form unless a host installs another.</summary>
public static class Social
{
    public static ISocialSdk Current => For(Engine.Current);

    public static ISocialSdk For(Engine engine) => engine.GetService<ISocialSdk>(static e => new DesktopSocialSdk(e));

    public static void Install(Engine engine, ISocialSdk sdk) => engine.GetService(_ => sdk);
}
