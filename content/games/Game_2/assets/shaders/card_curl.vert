#version 330
// The rub card: a flat grid in the card's x-z plane (x 0 to _PosXMax, z 0 to _PosZMax, lift along y). The edge
// named by the one lift that is not 0 rolls over a cylinder of radius _Radius standing that far in from the edge;
// past half a turn the rolled part lies face up over the card, rising by _PosHeight across the card. On screen
// the card stands in the view plane: x to the right, z up, the lift towards the viewer.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
uniform float _Radius;
uniform float _PosHeight;
uniform float _PosXMax;
uniform float _PosZMax;
uniform float _PosX;
uniform float _Pos_X;
uniform float _PosZ;
uniform float _Pos_Z;
out vec2 fragTexCoord;
out vec2 fragFaceCoord;
out vec4 fragColor;
out float fragSide;

const float PI = 3.14159265;

// u: distance from the lifted edge; lift: how far in the roll stands. Gives (distance, height, side seen).
vec3 roll(float u, float lift, float span)
{
    float d = lift - u;
    if (d <= 0.0) return vec3(u, 0.0, 1.0);
    float r = max(_Radius, 0.01);
    float turn = d / r;
    if (turn <= PI) return vec3(lift - r * sin(turn), r - r * cos(turn), cos(turn));
    float rest = d - PI * r;
    return vec3(lift + rest, 2.0 * r + rest * _PosHeight / max(span, 0.01), -1.0);
}

void main()
{
    vec3 p = vertexPosition;
    vec2 uv = vertexTexCoord;
    // The face seen from below is the card turned over the axis the edge rolls around.
    vec2 face = vec2(1.0 - uv.x, uv.y);
    vec3 r = vec3(0.0, 0.0, 1.0);
    if (_PosX > 0.0) { r = roll(p.x, _PosX, _PosXMax); p.x = r.x; }
    else if (_Pos_X > 0.0) { r = roll(_PosXMax - p.x, _Pos_X, _PosXMax); p.x = _PosXMax - r.x; }
    else if (_PosZ > 0.0) { r = roll(p.z, _PosZ, _PosZMax); p.z = r.x; face = vec2(uv.x, 1.0 - uv.y); }
    else if (_Pos_Z > 0.0) { r = roll(_PosZMax - p.z, _Pos_Z, _PosZMax); p.z = _PosZMax - r.x; face = vec2(uv.x, 1.0 - uv.y); }
    p.y = r.y;
    // Images have their first row at the top; the grid's v runs up the card.
    fragTexCoord = vec2(uv.x, 1.0 - uv.y);
    fragFaceCoord = vec2(face.x, 1.0 - face.y);
    fragColor = vertexColor;
    fragSide = r.z;
    gl_Position = mvp * vec4(p.x, p.z, -p.y, 1.0);
}
