namespace Keyfall.Gameplay;

public partial class BaseGamePlay
{
    /// <summary>
    /// The lane of the next tile: never the previous tile's lane, and at most <see cref="maxSide"/> tiles in a row
    /// on one half of the board (lanes 0 and 1 are the left half, 2 and 3 the right).
    /// </summary>
    public int RandomNoDupVer2()
    {
        var r = randomBoy.Next(0, 4);
        if (r >= 2)
        {
            rightSide += 1;
            leftSide = 0;
        }
        else
        {
            leftSide += 1;
            rightSide = 0;
        }
        if (leftSide > maxSide || rightSide > maxSide)
        {
            r ^= 2;
            var nowRight = r >= 2;
            rightSide = nowRight ? 1 : 0;
            leftSide = nowRight ? 0 : 1;
        }
        if (r == lastPos) r ^= 1;
        lastPos = r;
        return r;
    }
}
