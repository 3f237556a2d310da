namespace Pebblix.Game.Services.Store;

/// <summary>One product the local store sells: identifier, title and price as the store shows them.</summary>
public class StoreCatalogueEntry
{
    public string Id { get; set; }
    public string Title { get; set; }
    public string Price { get; set; }
}
