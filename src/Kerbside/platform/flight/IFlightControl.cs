namespace Kerbside.Engine;

/// <summary>Marks the parts of an aircraft that fly it (controller, user control): the game switches them together.</summary>
public interface IFlightControl { }

/// <summary>Marks a camera follower of an aircraft, which a crash switches off.</summary>
public interface IFollowCamera { }
