
-- The platform's script libraries (frame events and routines).

---A frame event of the per-frame driver.
---@class Beat
local Beat = {}

---Subscribes f: called as f(obj, ...) when obj is given, else as f(...).
---@param f function
---@param obj? any
function Beat:Add(f, obj) end

---Drops the first subscription of f with obj.
---@param f function
---@param obj? any
function Beat:Remove(f, obj) end

---Every frame, with (deltaTime, unscaledDeltaTime).
---@type Beat
UpdateBeat = {}

---Every frame after the updates, with no arguments.
---@type Beat
LateUpdateBeat = {}

---Every fixed step, with (fixedDeltaTime).
---@type Beat
FixedUpdateBeat = {}

---Runs f (with the arguments) as a routine on the script host up to its first wait; returns its coroutine.
---@param f function
---@param ... any
---@return thread
function coroutine.start(f, ...) end

---Inside a routine: waits this many seconds.
---@param seconds number
function coroutine.wait(seconds) end

---Inside a routine: waits this many frames (one by default).
---@param frames? integer
function coroutine.step(frames) end

---Inside a routine: waits until the request (a WebRequest, a bundle load) is done.
---@param request any
function coroutine.www(request) end

---Ends a routine made by coroutine.start.
---@param co thread
function coroutine.stop(co) end
