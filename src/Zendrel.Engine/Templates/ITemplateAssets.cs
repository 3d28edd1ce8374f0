namespace Zendrel.Engine;

/// <summary>Resolves the asset names a template refers to (the assets of the same bundle).</summary>
public interface ITemplateAssets
{
    object? Find(string name, Type type);
}
