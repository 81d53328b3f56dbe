/*
 * Contravariance lets a handler of EventBase serve for any derived event.
 */
namespace Engine.UI;

public delegate void EventCallback<in T>(T evt) where T : EventBase;
