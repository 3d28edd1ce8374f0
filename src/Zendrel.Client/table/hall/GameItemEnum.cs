namespace Zendrel;

/// <summary>The stage a hall tile shows: the package download, its extraction, and the game's file update.</summary>
public enum GameItemEnum
{
    none = 0,
    downzip = 1,
    update = 2,
    extract = 3,
    extractfinished = 4,
}
