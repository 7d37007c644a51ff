namespace Fretline.Tests.Support;

/// <summary>
/// One pluck's string as the partial-by-partial synthesis needs it: the fundamental in Hz, the inharmonicity
/// coefficient, the tilt of its partials, where the pick and the pickup meet it (shares of the sounding length from
/// the bridge, 0 for no pickup) and how far each partial of an old string lies off (cents and dB, one value each).
/// </summary>
public readonly record struct StringVoice(double F0, double Inharmonicity, double Tilt, double PluckAt, double PickupAt, double[] Scatter);
