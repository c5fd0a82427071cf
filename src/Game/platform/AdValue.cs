namespace Gloop.Game.Platform;

/// <summary>A paid event's value: millionths of the currency unit and the currency code.</summary>
public readonly record struct AdValue(long ValueMicros, string CurrencyCode);
