namespace Nettlerun.Game.Online;

/// <summary>Six capital letters that name a new room and double as its code.</summary>
public static class RandomRoomName
{
    public const string ALPHABET = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    public const int LENGTH = 6;

    // One source for every draw: generators seeded from the clock in the same tick would give the same name twice.
    private static readonly Random Source = Random.Shared;

    public static string GetRoomName()
    {
        Span<char> letters = stackalloc char[LENGTH];
        for (int i = 0; i < LENGTH; i++) letters[i] = ALPHABET[Source.Next(ALPHABET.Length)];
        return new string(letters);
    }
}
