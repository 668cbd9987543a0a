namespace Native.Resource;

/// <summary>Loads assets by path through catalogues and bundles.</summary>
public interface IResourceManager : IManager
{
}

public sealed class ResourceManager : ManagerBase<ResourceManager>, IResourceManager
{
}
