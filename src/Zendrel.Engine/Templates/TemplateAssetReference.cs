namespace Zendrel.Engine;

/// <summary>An asset name a template uses: the name, the member type it must load as, and where it stands.</summary>
public sealed record TemplateAssetReference(string Name, Type Type, string Where);
