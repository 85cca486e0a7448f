// Contacts in game tests are fed by hand; their colliders stay out of the physics world.
global using TestCollider = CarMissions.Engine.ContactOnlyCollider;
