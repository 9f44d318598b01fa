namespace Play;

/// <summary>One part of a drive-test script: the car's inputs held for a number of seconds.</summary>
internal readonly record struct DriveSegment(string Text, float Motor, float Brake, float Steer, double Seconds);
