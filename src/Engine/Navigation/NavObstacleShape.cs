/*
 * Picks an obstacle's rectangle or circle footprint when no collider supplies one.
 */
namespace Schoolyard.Engine;

public enum NavObstacleShape
{
    Box,
    Cylinder,
}
