/*
 * Says whether PointsEvent.Points is an increment or a new total; the default is Add.
 */
namespace Nettlerun.Platformer;

public enum PointsMethods { Add, Set }
