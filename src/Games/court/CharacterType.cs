namespace Tarvelock.Games.Court;

/// <summary>
/// Kind of petitioner. The <c>Modal_</c> kinds are the announcement counterparts of ordinary kinds;
/// the court loop never consults the kind (modal lines are known by their identifiers).
/// </summary>
public enum CharacterType
{
    City_Guard = 0,
    Modal_Guard = 1,
    Modal_Thief = 2,
    Rich_Merchant = 3,
    Modal_Merchant = 4,
    Lady_In_Waiting = 5,
    Druid_Priestess = 6,
    Fortune_Teller = 7,
    Knight_Errant = 8,
    Modal_Knight_Errant = 9,
    Wicked_Witch = 10,
    Foreign_King = 11,
    Peasant_Man = 12,
    Peasant_Woman = 13,
    Modal_Peasant_Woman = 14,
    Sneaky_Thief = 15,
    Court_Wizard = 16,
    Famous_Bard = 17,
    Modal_Famous_Bard = 18,
    Court_Knight = 19,
}
