namespace Whirlwind.Engine;

/// <summary>Implemented by components and assets that derive state from their authored fields once the loader has bound them.</summary>
public interface IContentLoaded
{
    /// <summary>Called once after the loader has bound every authored field (copies made by Instantiate do not get it).</summary>
    void OnContentLoaded();
}
