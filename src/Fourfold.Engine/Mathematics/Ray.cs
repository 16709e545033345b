/*
 * Holds a start point and a direction, stored without normalising.
 */
using System.Numerics;

namespace Fourfold.Engine.Mathematics;

public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    /// <summary>
    /// Distance counts in lengths of direction: 2 along (0,0,3) moves 6.
    /// </summary>
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
