namespace Nettlerun.Engine.UI;

/// <summary>Which characters a text field accepts.</summary>
public enum CharacterValidation
{
    None,
    /// <summary>Digits, with one leading minus.</summary>
    Integer,
    /// <summary>Digits, one decimal point, one leading minus.</summary>
    Decimal,
    /// <summary>Letters and digits.</summary>
    Alphanumeric,
    /// <summary>Letters, single spaces and apostrophes.</summary>
    Name,
    /// <summary>What an e-mail address may hold, with one '@' and no two dots in a row.</summary>
    EmailAddress,
}
