namespace Zendrel;

/// <summary>Seats at the mahjong table as the scripts number them; Left is 3 and the opposite seat 4.</summary>
public enum DeskDircetion
{
    None = 0,
    Self = 1,
    Right = 2,
    Left = 3,
    Dm = 4,
}
