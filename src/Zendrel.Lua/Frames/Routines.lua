-- Script routines, run as engine coroutines on the host behaviour:
--   coroutine.start(f, ...) runs f up to its first wait and returns its coroutine;
--   inside it, coroutine.wait(seconds), coroutine.step(frames), coroutine.www(request) wait, a plain
--   coroutine.yield() waits one frame; coroutine.stop(co) ends a routine.
return function(runner)
    local create, resume, yield, status, running = coroutine.create, coroutine.resume, coroutine.yield,
        coroutine.status, coroutine.running
    local traceback, error, tostring = debug.traceback, error, tostring
    local started = setmetatable({}, { __mode = "k" })
    local handles = setmetatable({}, { __mode = "k" })

    -- Resumes co; its next wait as (kind, value), nothing once it has ended.
    local function step(co, ...)
        local ok, kind, value = resume(co, ...)
        if not ok then
            handles[co] = nil
            error(traceback(co, tostring(kind)), 0)
        end
        if status(co) == "dead" then
            handles[co] = nil
            return
        end
        return kind or "frame", value
    end

    function coroutine.start(f, ...)
        if type(f) ~= "function" then error("coroutine.start expects a function", 2) end
        local co = create(f)
        started[co] = true
        local kind, value = step(co, ...)
        if kind ~= nil then handles[co] = runner:Start(function() return step(co) end, kind, value) end
        return co
    end

    local function waitIn(name, kind, value)
        local co, main = running()
        if main or not started[co] then
            error("coroutine." .. name .. " must run inside a routine made by coroutine.start", 3)
        end
        yield(kind, value)
    end

    function coroutine.wait(seconds) waitIn("wait", "seconds", seconds) end

    function coroutine.step(frames) waitIn("step", "frames", frames or 1) end

    function coroutine.www(request) waitIn("www", "www", request) end

    function coroutine.stop(co)
        local handle = handles[co]
        if handle ~= nil then
            handles[co] = nil
            runner:Stop(handle)
        end
    end
end
